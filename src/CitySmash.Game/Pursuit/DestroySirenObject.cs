using System.Collections;
using CitySmash.Game.Stage;
using CitySmash.Platform;

namespace CitySmash.Game.Pursuit;

/// <summary>
/// The fade of a siren indicator whose police car has gone: its picture fades out over 30 frames
/// and the indicator goes back to the pool for the next police car.
/// </summary>
public class DestroySirenObject : Behaviour
{
    private Image[]? images;
    private float[] baseAlpha = Array.Empty<float>();

    /// <summary>Frames the fade takes: the alpha goes from 1 to 0 over this many steps.</summary>
    public const int FadeFrames = 30;

    /// <summary>The indicator's current opacity, 0–1.</summary>
    public float alpha { get; private set; } = 1f;

    public void DestroyObject() => StartCoroutine(Fade());

    private IEnumerator Fade()
    {
        for (int i = 0; i < FadeFrames; i++)
        {
            SetAlpha(1f - i / (float)(FadeFrames - 1));
            yield return null;
        }
        // After a scene change the pool is gone and the indicator goes with its canvas.
        ObjectPooler.instance?.ReturnThePrefab(gameObject);
    }

    /// <summary>Full opacity again, for an indicator taken from the pool after an earlier fade.</summary>
    public void Show() => SetAlpha(1f);

    /// <summary>Sets the opacity of the indicator's picture; every part keeps its own share of it.</summary>
    public void SetAlpha(float a)
    {
        if (images == null)
        {
            images = GetComponentsInChildren<Image>();
            baseAlpha = images.Select(i => i.color.a).ToArray();
        }
        alpha = a;
        for (int i = 0; i < images.Length; i++)
        {
            var c = images[i].color;
            images[i].color = new Color(c.r, c.g, c.b, baseAlpha[i] * a);
        }
    }
}
