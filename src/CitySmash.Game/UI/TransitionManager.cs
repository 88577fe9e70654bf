using System.Collections;
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>
/// Changes scenes behind a wipe: the panels slide in one after another until they cover the screen
/// together, the target scene loads while it is covered, and they slide out on the far side. Lives
/// for the whole process, so its panels stay up across the load; one transition at a time.
/// </summary>
public sealed class TransitionManager : Behaviour
{
    public static TransitionManager? instance
    {
        get => live.Value;
        set => live.Value = value;
    }

    private static readonly RuntimeLocal<TransitionManager?> live = new();

    /// <summary>The wipe panels, each covering the screen when centred; inactive while no transition runs.</summary>
    public GameObject[] Panels = Array.Empty<GameObject>();

    public float transitionDuration = 1f;
    public float transitionTerm = 0.2f;
    public bool isInTransition;

    public override void Awake() => ClaimOrLeave(live);

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ChangeScene(string targetSceneName, SceneTransition transitionIndex, Ease transitionEase)
    {
        if (isInTransition) return;
        var offset = StartOffset(transitionIndex, Screen.width, Screen.height);
        StartCoroutine(Wipe(targetSceneName, offset, transitionEase));
        isInTransition = true;
    }

    /// <summary>Where the panels wait before they come in, relative to the screen's centre.</summary>
    public static Vector3 StartOffset(SceneTransition kind, float width, float height) => kind switch
    {
        SceneTransition.wipeLeft => new Vector3(-width, 0f, 0f),
        SceneTransition.wipeRight => new Vector3(width, 0f, 0f),
        SceneTransition.wipeUp => new Vector3(0f, -height, 0f),
        SceneTransition.wipeDown => new Vector3(0f, height, 0f),
        _ => Vector3.Zero,
    };

    private IEnumerator Wipe(string targetSceneName, Vector3 offset, Ease ease)
    {
        var centre = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
        var n = Panels.Length;

        // Each panel starts one term after the one before and slides one term shorter, so all arrive together.
        var d = transitionDuration;
        FrontEndSounds.GameStart();
        for (int k = 0; k < n; k++)
        {
            var panel = Panels[k];
            panel.SetActive(true);
            panel.transform.position = centre + offset;
            panel.transform.TweenPosition(centre, d).SetEase(ease).SetUpdate(true);
            yield return new WaitForSecondsRealtime(transitionTerm);
            d -= transitionTerm;
        }
        yield return new WaitForSecondsRealtime(d);

        FrontEndSounds.GameStart();
        var load = SceneManager.LoadSceneAsync(targetSceneName);
        while (!load.isDone) yield return null;

        d = transitionDuration;
        for (int k = n - 1; k >= 0; k--)
        {
            Panels[k].transform.TweenPosition(centre - offset, d).SetEase(ease).SetUpdate(true);
            yield return new WaitForSecondsRealtime(transitionTerm);
            d -= transitionTerm;
        }
        yield return new WaitForSecondsRealtime(d);

        for (int k = n - 1; k >= 0; k--) Panels[k].SetActive(false);
        isInTransition = false;
    }
}
