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
        public required Button resume, restart, settings, quit;
    }

    public static Objects Open(Action resume, Action restart, Action settings, Action quit)
    {
        var (canvas, card) = MenuScreenKit.Card(CanvasName, Order, "PAUSED", new Vector2(580f, 470f));
        var nav = canvas.gameObject.AddComponent<MenuNavigator>();
        var resumeRow = MenuScreenKit.Row(card, "ResumeButton", "RESUME", new Vector2(0f, -120f), 380f, FrontEndTuning.orange, FrontEndTuning.ink, resume);
        ActionKeys.Bind(resumeRow.button, [InputAction.Back, InputAction.Pause], withArrows: false);
        var restartRow = MenuScreenKit.Row(card, "RestartButton", "RESTART STAGE", new Vector2(0f, -196f), 380f, FrontEndTuning.cardLine, FrontEndTuning.paper, restart, keys: KeyCode.R);
        var settingsRow = MenuScreenKit.Row(card, "SettingsButton", "SETTINGS", new Vector2(0f, -272f), 380f, FrontEndTuning.cardLine, FrontEndTuning.paper, settings, keys: KeyCode.O);
        var quitRow = MenuScreenKit.Row(card, "QuitToMenuButton", "QUIT TO MENU", new Vector2(0f, -348f), 380f, FrontEndTuning.cardLine, FrontEndTuning.paper, quit, keys: KeyCode.Q);
        nav.rows.AddRange([resumeRow, restartRow, settingsRow, quitRow]);
        var hint = FrontEndKit.Label(card, "Hint", "", 20f, Anchors.BottomCenter, new Vector2(0f, 34f), new Vector2(540f, 28f), FrontEndTuning.mute, bold: false);
        hint.gameObject.AddComponent<DeviceHint>().textFor = device => Hint(device, UserPreferences.current);
        return new Objects { canvas = canvas, navigator = nav, resume = resumeRow.button, restart = restartRow.button, settings = settingsRow.button, quit = quitRow.button };
    }

    /// <summary>How to resume, in the words of the device in use.</summary>
    public static string Hint(InputDevice device, UserPreferences prefs) => device switch
    {
        InputDevice.Pad => $"{UserPreferences.KeyName(prefs.pausePad)} resumes  ·  D-PAD and {UserPreferences.KeyName(KeyCode.PadA)} choose",
        InputDevice.Pointer => "Click a button",
        _ => $"{UserPreferences.KeyName(prefs.backKey)} or {UserPreferences.KeyName(prefs.pauseKey)} resumes  ·  UP, DOWN and ENTER choose",
    };
}
