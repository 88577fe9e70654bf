using System.Collections;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>
/// The screen that closes a failed stage. The first failure of a run offers one continue while a
/// circle fills for three seconds; otherwise, or when the circle is full, the results fade in with
/// the stage reached and the best, with why the run ended and a cue when the best rose.
/// </summary>
/// <remarks>
/// The run is settled (its stars go to the player's, the run counters reset) and the record is
/// written as soon as the results show, once: a game closed on the results (the window, a signal,
/// a crash) keeps the run, and MENU then only goes back. The continue offer settles nothing, since
/// a continue carries the run on. A stage that a tool opens on a record never loaded from the save
/// file (sim, shot) is not the player's run: MENU alone settles that one, so a tool never writes
/// over the player's save.
/// </remarks>
public sealed class EndUISystem : Behaviour
{
    private const int FadeFrames = 30;
    private const int CircleFrames = 180;

    public static EndUISystem? instance
    {
        get => live.Value;
        set => live.Value = value;
    }

    private static readonly RuntimeLocal<EndUISystem?> live = new();

    public GameObject? endCanvas;
    public GameObject? endButContinue;
    public GameObject? endResult;
    public GameObject? circleLeft;
    public GameObject? backPanel;
    public GameObject? endResultLevel;
    public GameObject? endResultHighsscore;
    public GameObject? freePanel;
    /// <summary>The results' headline: why the run ended.</summary>
    public GameObject? endResultReason;
    /// <summary>
    /// Makes the cue of a raised best, the first time one is shown (a stage that never gets there
    /// holds no extra objects).
    /// </summary>
    public Func<GameObject>? makeNewBestCue;

    /// <summary>The cue of a raised best, once made; shown only on results that raised the best.</summary>
    public GameObject? newBestCue { get; private set; }

    /// <summary>
    /// Set by the window host: plays the replay of the stage that just ended. The results offer
    /// WATCH REPLAY only where it is set (the tools and tests that never set it see the screen as it was).
    /// </summary>
    public static Action? watchReplay
    {
        get => watch.Value;
        set => watch.Value = value;
    }

    private static readonly RuntimeLocal<Action?> watch = new();

    /// <summary>Makes the WATCH REPLAY button on the results, the first time they show where a replay can be watched.</summary>
    public Func<GameObject>? makeWatchButton;

    /// <summary>The WATCH REPLAY button, once made.</summary>
    public GameObject? watchButton { get; private set; }

    /// <summary>WATCH REPLAY on the results: the host plays the stage's replay over the game, which waits on its results.</summary>
    public void WatchReplay() => watchReplay?.Invoke();

    private Coroutine? endContinueFadeIn;
    private Coroutine? timeCircleAnimation;
    private bool resultsCalled;
    private bool continued;
    private bool runSettled;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>True while the continue offer's circle is filling (the only time continue works).</summary>
    public bool isOfferStanding => timeCircleAnimation is { isRunning: true };

    public void CallEndUI()
    {
        var save = SaveManager.PlayerData;
        if (save.isAdWatched)
        {
            CallResultUI();
            return;
        }
        endCanvas?.SetActive(true);
        save.isAdWatched = true;
        endContinueFadeIn = StartCoroutine(FadeInEndButContinue());
    }

    public void Continue()
    {
        if (!isOfferStanding) return;
        StopCoroutine(timeCircleAnimation);
        timeCircleAnimation = null;
        // From here on the run goes on in the reloaded stage: NO THANKS in the same frame must not
        // show the results and settle it.
        continued = true;
        RewardContinue();
    }

    public void RewardContinue() =>
        TransitionManager.instance?.ChangeScene(SceneNames.Stage, SceneTransition.wipeRight, Ease.OutQuart);

    public void CancelContinue() => CallEndUI();

    /// <summary>
    /// Shows the results, once a stage: a second call (NO THANKS pressed again while the results
    /// fade in) would fade them in again with the best already raised. Nothing shows once the
    /// continue has been taken.
    /// </summary>
    public void CallResultUI()
    {
        if (resultsCalled || continued) return;
        resultsCalled = true;
        endCanvas?.SetActive(true);
        if (isOfferStanding)
        {
            StopCoroutine(timeCircleAnimation);
            timeCircleAnimation = null;
        }
        StartCoroutine(FadeOutEndButContinue());
        StartCoroutine(FadeInEndResult());
    }

    /// <summary>MENU on the results: back to the menu (the run is settled by now, or here at the latest).</summary>
    public void GoMainScene()
    {
        SettleRun();
        TransitionManager.instance?.ChangeScene(SceneNames.Start, SceneTransition.wipeRight, Ease.OutQuart);
    }

    /// <summary>Ends the run once (the results' MENU, or quitting a paused stage): its stars go to the player's, the run counters reset, the record is written.</summary>
    public void SettleRun()
    {
        if (runSettled) return;
        runSettled = true;
        var save = SaveManager.PlayerData;
        save.stars = save.stars + save.earnStars;
        save.earnStars = 0;
        save.gameLevel = 0;
        SaveManager.SaveData();
    }

    /// <summary>The results' headline for how the run ended; the plain title when the screen does not know.</summary>
    public static string ReasonLine(EndReason? reason) => reason switch
    {
        EndReason.Fall => "FELL OFF THE ISLAND",
        EndReason.Capture => "CAUGHT BY THE POLICE",
        EndReason.Tilt => "TIPPED OVER",
        EndReason.Timeout => "TIME UP",
        _ => "RESULT",
    };

    private IEnumerator FadeInEndButContinue()
    {
        endButContinue?.SetActive(true);
        freePanel?.SetActive(true);
        for (int i = 0; i < FadeFrames; i++)
        {
            Fade(endButContinue, i / 29f);
            SetBackPanelAlpha(0.7f * i / 29f);
            yield return null;
        }
        endContinueFadeIn = null;
        timeCircleAnimation = StartCoroutine(TimeCircleAnimation());
    }

    private IEnumerator TimeCircleAnimation()
    {
        var circle = circleLeft?.GetComponent<Image>();
        for (int i = 0; i < CircleFrames; i++)
        {
            if (circle != null) circle.fillAmount = i / 179f;
            yield return null;
        }
        timeCircleAnimation = null;
        CallResultUI();
    }

    private IEnumerator FadeOutEndButContinue()
    {
        if (endContinueFadeIn is { isRunning: true })
        {
            StopCoroutine(endContinueFadeIn);
            endContinueFadeIn = null;
        }
        for (int i = 0; i < FadeFrames; i++)
        {
            Fade(endButContinue, 1f - i / 29f);
            yield return null;
        }
        endButContinue?.SetActive(false);
    }

    private IEnumerator FadeInEndResult()
    {
        var save = SaveManager.PlayerData;
        endResult?.SetActive(true);
        int level = save.gameLevel;
        int best = save.highScore;
        SetText(endResultLevel, level + " Stage");
        // The best shown is the one before this run counts; the cue says that this run beat it.
        SetText(endResultHighsscore, "Best : " + best + " Stage");
        var reason = GameObject.FindWithTag(Tags.Player)?.GetComponent<CarParentScript>()?.endReason;
        SetText(endResultReason, ReasonLine(reason));
        bool raised = best < level;
        if (raised)
        {
            save.highScore = level;
            FrontEndSounds.Highscore();
            newBestCue ??= makeNewBestCue?.Invoke();
        }
        newBestCue?.SetActive(raised);
        if (watchReplay != null) watchButton ??= makeWatchButton?.Invoke();
        if (SaveManager.isLoaded) SettleRun();
        var dim = backPanel?.GetComponent<Image>();
        for (int i = 0; i < FadeFrames; i++)
        {
            Fade(endResult, i / 29f);
            if (dim != null) SetBackPanelAlpha(MathF.Max(dim.color.a, 0.7f * i / 29f));
            yield return null;
        }
    }

    private static void Fade(GameObject? group, float alpha) => group?.GetComponent<RecursiveAdjustAlpha>()?.ChangeAlpha(alpha);

    private void SetBackPanelAlpha(float alpha)
    {
        var dim = backPanel?.GetComponent<Image>();
        if (dim != null) dim.color = new Color(0f, 0f, 0f, alpha);
    }

    private static void SetText(GameObject? holder, string value)
    {
        var text = holder?.GetComponent<Text>();
        if (text != null) text.text = value;
    }
}
