using System.Collections;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>
/// The screen that closes a failed stage. The first failure of a run offers one continue while a
/// circle fills for three seconds; otherwise, or when the circle is full, the results fade in with
/// the stage reached and the best. Going back to the menu from the results settles the run.
/// </summary>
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

    private Coroutine? endContinueFadeIn;
    private Coroutine? timeCircleAnimation;
    private bool resultsCalled;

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
        RewardContinue();
    }

    public void RewardContinue() =>
        TransitionManager.instance?.ChangeScene(SceneNames.Stage, SceneTransition.wipeRight, Ease.OutQuart);

    public void CancelContinue() => CallEndUI();

    /// <summary>
    /// Shows the results, once a stage: a second call (NO THANKS pressed again while the results
    /// fade in) would fade them in again with the best already raised.
    /// </summary>
    public void CallResultUI()
    {
        if (resultsCalled) return;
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

    public void GoMainScene()
    {
        var save = SaveManager.PlayerData;
        save.stars = save.stars + save.earnStars;
        save.earnStars = 0;
        save.gameLevel = 0;
        SaveManager.SaveData();
        TransitionManager.instance?.ChangeScene(SceneNames.Start, SceneTransition.wipeRight, Ease.OutQuart);
    }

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
        // The best shown is the one before this run counts.
        SetText(endResultHighsscore, "Best : " + best + " Stage");
        if (best < level)
        {
            save.highScore = level;
            FrontEndSounds.Highscore();
        }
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
