using System.Numerics;
using CitySmash.Game.Preferences;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>
/// The menu over a paused stage: resume, restart the stage, settings, quit to the menu. Made
/// when the stage pauses and removed when it resumes, so a stage never paused holds none of it.
/// The back and pause keys resume.
/// </summary>
public static class PauseMenu
{
    public const int Order = 60;
    public const string CanvasName = "PauseCanvas";

    public sealed class Objects
    {
        public required Canvas canvas;
        public required MenuNavigator navigator;
        public required Button resume, settings, quit;
        public Button? restart;
    }

    /// <summary>
    /// Opens the menu. Without <paramref name="restart"/> (a replay being watched) the restart row is
    /// left out; <paramref name="quitLabel"/> names the way out.
    /// </summary>
    public static Objects Open(Action resume, Action? restart, Action settings, Action quit, string quitLabel = "QUIT TO MENU")
    {
        var (canvas, card) = MenuScreenKit.Card(CanvasName, Order, "PAUSED", new Vector2(580f, restart != null ? 470f : 394f));
        var nav = canvas.gameObject.AddComponent<MenuNavigator>();
        var resumeRow = MenuScreenKit.Row(card, "ResumeButton", "RESUME", new Vector2(0f, -120f), 380f, FrontEndTuning.orange, FrontEndTuning.ink, resume);
        ActionKeys.Bind(resumeRow.button, [InputAction.Back, InputAction.Pause], withArrows: false);
        var y = -196f;
        MenuNavigator.Row? restartRow = null;
        if (restart != null)
        {
            restartRow = MenuScreenKit.Row(card, "RestartButton", "RESTART STAGE", new Vector2(0f, y), 380f, FrontEndTuning.cardLine, FrontEndTuning.paper, restart, keys: KeyCode.R);
            y -= 76f;
        }
        var settingsRow = MenuScreenKit.Row(card, "SettingsButton", "SETTINGS", new Vector2(0f, y), 380f, FrontEndTuning.cardLine, FrontEndTuning.paper, settings, keys: KeyCode.O);
        var quitRow = MenuScreenKit.Row(card, "QuitToMenuButton", quitLabel, new Vector2(0f, y - 76f), 380f, FrontEndTuning.cardLine, FrontEndTuning.paper, quit, keys: KeyCode.Q);
        nav.rows.Add(resumeRow);
        if (restartRow != null) nav.rows.Add(restartRow);
        nav.rows.AddRange([settingsRow, quitRow]);
        var hint = FrontEndKit.Label(card, "Hint", "", 20f, Anchors.BottomCenter, new Vector2(0f, 34f), new Vector2(540f, 28f), FrontEndTuning.mute, bold: false);
        hint.gameObject.AddComponent<DeviceHint>().textFor = device => Hint(device, UserPreferences.current);
        return new Objects { canvas = canvas, navigator = nav, resume = resumeRow.button, restart = restartRow?.button, settings = settingsRow.button, quit = quitRow.button };
    }

    /// <summary>How to resume, in the words of the device in use.</summary>
    public static string Hint(InputDevice device, UserPreferences prefs) => device switch
    {
        InputDevice.Pad => $"{UserPreferences.KeyName(prefs.pausePad)} resumes  ·  D-PAD and {UserPreferences.KeyName(KeyCode.PadA)} choose",
        InputDevice.Pointer => "Click a button",
        _ => $"{UserPreferences.KeyName(prefs.backKey)} or {UserPreferences.KeyName(prefs.pauseKey)} resumes  ·  UP, DOWN and ENTER choose",
    };
}
