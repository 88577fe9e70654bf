using CitySmash.Game.Preferences;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.UI;
using CitySmash.Platform;
using Tags = CitySmash.Game.Tags;

namespace CitySmash.Game.Stage;

/// <summary>
/// Holds the stage while the player is away from it: the back key, the pause key or the pad's
/// Start pauses it, and so does the window losing focus; the pause menu then offers resume,
/// restart, settings and the way back to the menu. The whole game waits (see
/// <see cref="Runtime.paused"/>), so a paused stage ends exactly as it would have unpaused.
/// Only a stage in play pauses: not after its end, and not during a wipe.
/// </summary>
[RunsWhilePaused]
public sealed class StagePause : Behaviour
{
    public static StagePause? instance
    {
        get => live.Value;
        set => live.Value = value;
    }

    private static readonly RuntimeLocal<StagePause?> live = new();
    private static readonly RuntimeLocal<Action?> replayStop = new();

    /// <summary>
    /// Set by whatever plays a replay in this runtime: its pause menu then has no restart, and its
    /// way out, STOP REPLAY, calls this instead of leaving for the menu.
    /// </summary>
    public static Action? stopReplay
    {
        get => replayStop.Value;
        set => replayStop.Value = value;
    }

    private PauseMenu.Objects? menu;
    private SettingsScreen.Objects? settings;
    private long resumedAtStep = -1;
    private bool hadFocus = true;

    public bool isPaused => menu != null;
    public PauseMenu.Objects? pauseMenu => menu;
    public SettingsScreen.Objects? settingsScreen => settings;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static long StepIndex => Runtime.Current.frameCount + Runtime.Current.pausedFrames;

    public override void Update()
    {
        var focus = Application.hasFocus;
        var lostFocus = hadFocus && !focus;
        hadFocus = focus;
        if (menu != null || StepIndex == resumedAtStep) return;
        // The stage is looked at only when something asks for the pause.
        if ((lostFocus || (PauseKeyDown() && Runtime.Current.ui.TakesKeys(gameObject))) && CanPause()) Pause();
    }

    private static bool PauseKeyDown()
    {
        var prefs = UserPreferences.current;
        return Input.GetKeyDown(prefs.pauseKey) || Input.GetKeyDown(prefs.pausePad)
            || Input.GetKeyDown(prefs.backKey) || Input.GetKeyDown(prefs.backPad);
    }

    /// <summary>True while the stage is in play: its car has not ended it and no wipe is running.</summary>
    public static bool CanPause()
    {
        if (TransitionManager.instance is { isInTransition: true }) return false;
        var car = GameObject.FindWithTag(Tags.Player)?.GetComponent<CarParentScript>();
        return car == null || car.endReason == null;
    }

    public void Pause()
    {
        if (menu != null) return;
        Runtime.Current.paused = true;
        menu = stopReplay is { } stop
            ? PauseMenu.Open(Resume, null, OpenSettings, () => StopReplay(stop), "STOP REPLAY")
            : PauseMenu.Open(Resume, Restart, OpenSettings, QuitToMenu);
    }

    public void Resume()
    {
        if (menu == null) return;
        CloseSettings();
        Destroy(menu.canvas.gameObject);
        menu = null;
        resumedAtStep = StepIndex;
        Runtime.Current.paused = false;
    }

    /// <summary>The same stage from its start; the run goes on (the load ends the pause).</summary>
    public void Restart()
    {
        CloseSettings();
        SceneManager.LoadScene(SceneNames.Stage);
    }

    /// <summary>Back to the menu: the run is settled as the results' MENU button settles it.</summary>
    public void QuitToMenu()
    {
        CloseSettings();
        if (SaveManager.isLoaded) EndUISystem.instance?.SettleRun();
        SceneManager.LoadScene(SceneNames.Start);
    }

    private void StopReplay(Action stop)
    {
        Resume();
        stop();
    }

    public void OpenSettings()
    {
        if (settings != null) return;
        settings = SettingsScreen.Open(CloseSettings);
    }

    private void CloseSettings()
    {
        if (settings == null) return;
        Destroy(settings.canvas.gameObject);
        settings = null;
    }
}
