using System.Collections;
using System.Globalization;
using System.Numerics;
using CitySmash.Game.Save;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>
/// The stage's scoreboard and clock: it counts smashed buildings toward the goal and fills the
/// bar, counts the time down once a second, shows speed, stars and stage numbers, and tells the
/// car once when the stage is cleared or the time is up. Stars go by the time left.
/// </summary>
[ExecutionOrder(-100)]
public class DestroyProgressSystem : Behaviour
{
    public static DestroyProgressSystem? instance
    {
        get => live.Value;
        set => live.Value = value;
    }

    private static readonly RuntimeLocal<DestroyProgressSystem?> live = new();

    public int maxTime = 30;
    public int time = 30;
    public int propCount;
    public int destroyedPropCount;
    private Coroutine? timeCoroutine;
    public GameObject? graphUI;
    public GameObject? graphBar;
    public GameObject? timeText;
    public GameObject? speedText;
    public GameObject? earnStarUI;
    public GameObject? stageNum1;
    public GameObject? stageNum2;
    public Action? clearEvent;
    public Action? failEvent;
    public float goal;
    public GameObject[] stars = Array.Empty<GameObject>();
    public Color[] barColors = Array.Empty<Color>();
    public int[] starDestroyCount = { 20, 10 };
    private bool isGameEnd;
    private bool timeStarted;

    /// <summary>What the HUD shows, kept as text so tools and tests can read it without drawing.</summary>
    public string timeLabel { get; private set; } = "";
    public string speedLabel { get; private set; } = "";
    public int band { get; private set; }

    public bool isCounting => timeCoroutine != null;

    public override void Start()
    {
        instance = this;
        var level = (int)SaveManager.PlayerData.gameLevel;
        Hud.SetText(earnStarUI, ((long)SaveManager.PlayerData.earnStars).ToString(CultureInfo.InvariantCulture));
        Hud.SetText(stageNum1, level.ToString(CultureInfo.InvariantCulture));
        Hud.SetText(stageNum2, (level + 1).ToString(CultureInfo.InvariantCulture));
        time = maxTime = TimeLimit(level);
        ShowTime();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Seconds on the clock at the start of a stage: a bigger city gets more time.</summary>
    public static int TimeLimit(int level) => 25 + CityTuning.MapSize(level) / 2;

    public void InitStarBars(float myGoal) => goal = myGoal;

    public void SetPropCount(int _propCount)
    {
        propCount = _propCount;
        destroyedPropCount = 0;
        if (graphUI != null) graphUI.transform.localScale = new Vector3(0f, 1f, 1f);
    }

    /// <summary>Starts the countdown once: a car that touches the ground again (another floor piece, a bounce) does not start a second one.</summary>
    public void StartTimeCoroutine()
    {
        if (timeStarted || isGameEnd) return;
        timeStarted = true;
        timeCoroutine = StartCoroutine(TimeRoutine());
    }

    public void StopTimeCoroutine()
    {
        if (timeCoroutine == null) return;
        StopCoroutine(timeCoroutine);
        timeCoroutine = null;
        isGameEnd = true;
    }

    private IEnumerator TimeRoutine()
    {
        for (int i = 0; i < maxTime; i++)
        {
            yield return new WaitForSecondsRealtime(1f);
            time -= 1;
            ShowTime();
            if (time == starDestroyCount[0] && stars.Length > 2) Hud.StarOut(stars[2]);
            if (time == starDestroyCount[1] && stars.Length > 1) Hud.StarOut(stars[1]);
            if (time == 10) Hud.Alarm(timeText);
        }
        var fail = failEvent;
        failEvent = null;
        fail?.Invoke();
        timeCoroutine = null;
    }

    public void AddDestroyPropCount()
    {
        if (isGameEnd) return;
        destroyedPropCount += 1;
        var r = destroyedPropCount / (goal * propCount);
        Hud.FillBar(graphUI, Math.Min(r, 1f));
        band = r >= 0.9f ? 3 : r >= 0.75f ? 2 : r >= 0.5f ? 1 : 0;
        if (band < barColors.Length) Hud.SetColor(graphBar, barColors[band]);
        if (goal <= (float)destroyedPropCount / propCount && clearEvent != null)
        {
            var clear = clearEvent;
            clearEvent = null;
            clear();
        }
    }

    public void SetSpeedUI(float speed)
    {
        speedLabel = Mathf.RoundToInt(speed * 200f).ToString(CultureInfo.InvariantCulture) + "km/h";
        Hud.SetText(speedText, speedLabel);
    }

    public int GetStarCount()
    {
        if (time > starDestroyCount[0]) return 3;
        if (time > starDestroyCount[1]) return 2;
        return 1;
    }

    public int GetLeftTime() => time;

    public float DestroyPercent() => (float)destroyedPropCount / propCount;

    /// <summary>"0 : 45", "0 : 09".</summary>
    public static string CountdownText(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return "0 : " + (seconds <= 9 ? "0" : "") + seconds.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowTime()
    {
        timeLabel = CountdownText(time);
        Hud.SetText(timeText, timeLabel);
    }
}
