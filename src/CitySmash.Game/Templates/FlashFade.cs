using CitySmash.Platform;

namespace CitySmash.Game.Templates;

/// <summary>Fades an explosion's flash of light out over a quarter of a second.</summary>
public sealed class FlashFade : Behaviour
{
    public float seconds = 0.25f;
    private Light? flash;
    private float age;
    private float start;

    public override void Start()
    {
        flash = GetComponent<Light>();
        start = flash?.intensity ?? 1f;
    }

    public override void Update()
    {
        if (flash == null) return;
        age += Time.deltaTime;
        flash.intensity = start * Mathf.Clamp01(1f - age / seconds);
        flash.enabled = flash.intensity > 0.01f;
    }
}
