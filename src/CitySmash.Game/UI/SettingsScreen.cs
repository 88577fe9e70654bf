/*
 * Builds the settings card and carries each change to the running game and the preferences file.
 * Open puts this screen and a navigator on a canvas and gives each settings row a click, optional
 * less and more actions, and a function that yields its label text. Those actions edit the current
 * preferences or the save record's mute switches, then go through Changed, which applies, saves
 * and redraws. Choosing a key takes several frames: BeginCapture marks the action as waiting, and
 * Update ends the wait on a key press, a click or the time limit.
 */
using System.Globalization;
using System.Numerics;
using CitySmash.Game.Preferences;
using CitySmash.Game.Save;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>
/// The settings screen, over the menu or a paused stage: music and effects volume (the row's
/// click is the record's mute switch, left and right or the − and + change the volume), the keys
/// of the four actions (click, then press the new key or pad button; a key taken by another
/// action swaps with it), fullscreen, the frame cap, anti-aliasing (from the next start), the
/// interface size and the colour-blind-safe colours. Every change applies at once and is written
/// to the preferences file.
/// </summary>
[RunsWhilePaused]
public sealed class SettingsScreen : Behaviour
{
    /// <summary>
    /// Higher than PauseMenu.Order, which is 60, so the settings opened from a paused stage lie
    /// over the pause menu.
    /// </summary>
    public const int Order = 70;
    public const string CanvasName = "SettingsCanvas";
    public const int VolumeStep = 10;

    /// <summary>Presses of nothing but the pointer before a key capture gives up (about five seconds at 60).</summary>
    public const int CaptureFrames = 300;

    public sealed class Objects
    {
        public required Canvas canvas;
        public required SettingsScreen screen;
        public required MenuNavigator navigator;
        public required Dictionary<string, Button> rows;
        public required Button back;
    }

    /// <summary>
    /// Keeps functions rather than finished strings, so Refresh can ask each row for its present
    /// value after any change.
    /// </summary>
    private readonly List<(Text label, Func<string> text)> labels = new();
    /// <summary>
    /// Null means no capture is running; the navigator's suspension and Update both go by this one
    /// field.
    /// </summary>
    private InputAction? capturing;
    private int captureAge;
    private Button? backButton;

    /// <summary>The action waiting for its new key, if any.</summary>
    public InputAction? waitingFor => capturing;

    private static UserPreferences prefs => UserPreferences.current;

    public static Objects Open(Action close)
    {
        var (canvas, card) = MenuScreenKit.Card(CanvasName, Order, "SETTINGS", new Vector2(940f, 620f));
        var screen = canvas.gameObject.AddComponent<SettingsScreen>();
        var nav = canvas.gameObject.AddComponent<MenuNavigator>();
        // Keeps the arrows, Enter, Space and the pad from moving or working rows while one of them
        // may be the key being bound.
        nav.suspended = () => screen.capturing != null;
        var rows = new Dictionary<string, Button>();
        const float width = 420f, left = -225f, right = 225f, top = -120f, step = 64f;

        MenuNavigator.Row Add(string name, float x, int index, Func<string> text, Action click, Action? less = null, Action? more = null)
        {
            var row = MenuScreenKit.Row(card, name, "", new Vector2(x, top - index * step), width, FrontEndTuning.cardLine, FrontEndTuning.paper, () =>
            {
                click();
                screen.Changed();
            }, less == null ? null : () => { less(); screen.Changed(); }, more == null ? null : () => { more(); screen.Changed(); });
            var label = FrontEndKit.Label(row.button, "Label", "", 24f, Anchors.Center, Vector2.Zero, new Vector2(width - 80f, 50f), FrontEndTuning.paper);
            // The label is created empty; its first text comes from the Refresh at the end of
            // Open.
            screen.labels.Add((label, text));
            if (less != null) SmallButton(row.button, "Less", "-", Anchors.MiddleLeft, 28f, () => { less(); screen.Changed(); });
            if (more != null) SmallButton(row.button, "More", "+", Anchors.MiddleRight, -28f, () => { more(); screen.Changed(); });
            rows[name] = row.button;
            nav.rows.Add(row);
            return row;
        }

        // Left: sound and keys.
        Add("MusicRow", left, 0, () => VolumeText("MUSIC", prefs.musicVolume, SaveManager.PlayerData.bgmMute),
            () => MainUISystem.FlipMusic(), () => prefs.musicVolume = Step(prefs.musicVolume, -VolumeStep), () => prefs.musicVolume = Step(prefs.musicVolume, VolumeStep));
        // The click flips the mute switch in the save record, while less and more change the
        // volume in the preferences. The two are independent: stepping the volume of a muted row
        // changes the number but the label still reads OFF. No marker is passed, because
        // MainUISystem.Update brings the menu's own marker into line.
        Add("EffectsRow", left, 1, () => VolumeText("EFFECTS", prefs.effectsVolume, SaveManager.PlayerData.sfxMute),
            () => MainUISystem.FlipEffects(), () => prefs.effectsVolume = Step(prefs.effectsVolume, -VolumeStep), () => prefs.effectsVolume = Step(prefs.effectsVolume, VolumeStep));
        var actions = new[] { (InputAction.SteerLeft, "STEER LEFT"), (InputAction.SteerRight, "STEER RIGHT"), (InputAction.Pause, "PAUSE"), (InputAction.Back, "BACK") };
        for (int i = 0; i < actions.Length; i++)
        {
            // Declared inside the loop, so each row's functions hold their own action; taking
            // actions[i] inside them would read the loop's shared counter after it had run past
            // the end.
            var (action, title) = actions[i];
            Add(action + "Row", left, 2 + i, () => screen.capturing == action ? "PRESS A KEY OR PAD BUTTON" : BindingText(title, action),
                () => screen.BeginCapture(action));
        }

        // Right: the window and the picture.
        Add("FullscreenRow", right, 0, () => prefs.fullscreen ? "DISPLAY: FULLSCREEN" : "DISPLAY: WINDOWED", () => prefs.fullscreen = !prefs.fullscreen);
        Add("FrameCapRow", right, 1, () => "FRAME CAP: " + FrameCapText(prefs.frameCap),
            () => prefs.frameCap = Cycle(prefs.frameCap, 1), () => prefs.frameCap = Cycle(prefs.frameCap, -1), () => prefs.frameCap = Cycle(prefs.frameCap, 1));
        // Has no less or more, so left and right do nothing on this row and it gets no small
        // buttons.
        Add("MsaaRow", right, 2, () => "ANTI-ALIASING: " + AntiAliasingText(prefs.msaa, prefs.lastRenderer), () => prefs.msaa = Cycle(prefs.msaa, 1));
        // The click wraps from the last size to the first, so the pointer can reach every size
        // with it; left and right stop at the ends.
        Add("UiScaleRow", right, 3, () => "INTERFACE SIZE: " + Percent(prefs.uiScale),
            () => prefs.uiScale = NextScale(prefs.uiScale, 1, wrap: true), () => prefs.uiScale = NextScale(prefs.uiScale, -1, wrap: false), () => prefs.uiScale = NextScale(prefs.uiScale, 1, wrap: false));
        Add("ColourRow", right, 4, () => prefs.colourBlindSafe ? "COLOUR-BLIND COLOURS: ON" : "COLOUR-BLIND COLOURS: OFF", () => prefs.colourBlindSafe = !prefs.colourBlindSafe);
        FrontEndKit.Label(card, "MsaaNote", "Anti-aliasing changes at the next start.", 18f, Anchors.TopCenter, new Vector2(right, top - 5 * step + 8f),
            new Vector2(width, 26f), FrontEndTuning.mute, bold: false);

        var backRow = MenuScreenKit.Row(card, "SettingsBackButton", "BACK", new Vector2(0f, -545f), 300f, FrontEndTuning.orange, FrontEndTuning.ink, close);
        // Back closes the screen by pressing this button, which is why BeginCapture can block it
        // by making the button not interactable.
        ActionKeys.Bind(backRow.button, [InputAction.Back], withArrows: false, KeyCode.Backspace);
        nav.rows.Add(backRow);
        screen.backButton = backRow.button;
        var hint = FrontEndKit.Label(card, "Hint", "", 18f, Anchors.TopCenter, new Vector2(0f, top - 6 * step + 10f), new Vector2(900f, 26f), FrontEndTuning.mute, bold: false);
        hint.gameObject.AddComponent<DeviceHint>().textFor = Hint;
        screen.Refresh();
        return new Objects { canvas = canvas, screen = screen, navigator = nav, rows = rows, back = backRow.button };
    }

    private static void SmallButton(Component row, string name, string text, Vector2 anchor, float x, Action click)
    {
        var b = UIBuilder.CreateButton(row, name, anchor, anchor, new Vector2(x, 0f), new Vector2(44f, 44f), FrontEndTuning.ink, click);
        b.GetComponent<Image>()!.shape = ImageShape.Circle;
        FrontEndKit.Label(b, "Label", text, 30f, Anchors.Center, Vector2.Zero, new Vector2(44f, 44f), FrontEndTuning.yellow);
    }

    public static string Hint(InputDevice device) => device switch
    {
        InputDevice.Pad => "D-PAD picks and changes  ·  PAD A chooses  ·  " + UserPreferences.KeyName(prefs.backPad) + " goes back",
        InputDevice.Pointer => "Click a row to change it, - and + for the volume",
        _ => "UP and DOWN pick  ·  LEFT and RIGHT change  ·  ENTER chooses  ·  " + UserPreferences.KeyName(prefs.backKey) + " goes back",
    };

    public static string VolumeText(string name, int volume, bool muted) =>
        muted ? $"{name}: OFF" : $"{name}: {volume.ToString(CultureInfo.InvariantCulture)}";

    public static string BindingText(string title, InputAction action) =>
        $"{title}: {UserPreferences.KeyName(prefs.Get(action, false))} / {UserPreferences.KeyName(prefs.Get(action, true))}";

    public static string FrameCapText(FrameCap cap) => cap switch
    {
        FrameCap.VSync => "VSYNC",
        FrameCap.Fps60 => "60",
        FrameCap.Fps120 => "120",
        FrameCap.Fps144 => "144",
        _ => "NONE",
    };

    /// <summary>The anti-aliasing row's value; AUTO says what it comes to on the renderer of the last start.</summary>
    public static string AntiAliasingText(AntiAliasing choice, string? renderer) => (choice, choice.Multisamples(renderer)) switch
    {
        (AntiAliasing.On, _) => "MSAA 4x",
        (AntiAliasing.Off, _) => "OFF",
        (_, true) => "AUTO (4x)",
        (_, false) => "AUTO (OFF)",
        _ => "AUTO",
    };

    private static string Percent(float scale) => Mathf.RoundToInt(scale * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Stops at the ends instead of wrapping: a volume of 5 stepped by -10 gives 0.
    /// </summary>
    private static int Step(int volume, int by) => Math.Clamp(volume + by, 0, UserPreferences.MaxVolume);

    private static T Cycle<T>(T value, int by) where T : struct, Enum
    {
        var all = Enum.GetValues<T>();
        var n = all.Length;
        // Adding n before the second remainder keeps the index positive: with four values,
        // stepping back from the first gives (-1 % 4 + 4) % 4 = 3, the last. A value the enum does
        // not declare is found at -1, so a step forward lands on the first.
        return all[((Array.IndexOf(all, value) + by) % n + n) % n];
    }

    private static float NextScale(float scale, int by, bool wrap)
    {
        var list = UserPreferences.UiScales;
        var at = 0;
        // Starts from the nearest listed size, so a scale that is not in the list still steps
        // sensibly; on a tie the earlier entry stays.
        for (int i = 0; i < list.Length; i++)
            if (MathF.Abs(list[i] - scale) < MathF.Abs(list[at] - scale)) at = i;
        var next = at + by;
        // In a list of four, a step up from index 3 gives 0 with wrap, while without it the clamp
        // below holds it at 3.
        if (wrap) next = ((next % list.Length) + list.Length) % list.Length;
        return list[Math.Clamp(next, 0, list.Length - 1)];
    }

    /// <summary>Waits for the next key or pad button to put on the action.</summary>
    public void BeginCapture(InputAction action)
    {
        capturing = action;
        captureAge = 0;
        // The key pressed next may be the one bound to Back, which must not close the screen while
        // it is being captured.
        if (backButton != null) backButton.interactable = false;
        Refresh();
    }

    private void EndCapture()
    {
        capturing = null;
        if (backButton != null) backButton.interactable = true;
        // Runs for every ending, so a cancelled capture also saves and, above all, replaces the
        // prompt on the row with its bindings.
        Changed();
    }

    /// <summary>A value changed: it applies to the running game and goes to the file.</summary>
    public void Changed()
    {
        // The runtime gets the preferences before the palette is applied again, and the labels are
        // redrawn last.
        PreferencesApply.ToRuntime(prefs);
        Stage.StagePalette.ApplyAll();
        PreferencesFile.Save();
        Refresh();
    }

    private void Refresh()
    {
        foreach (var (label, text) in labels)
        {
            var value = text();
            if (label.text != value) label.text = value;
        }
    }

    public override void Update()
    {
        if (capturing is { } action)
        {
            // The press that began the capture is in the frame it began in: only later presses count.
            if (captureAge++ > 0)
            {
                // The first key or button going down wins and ends the capture at once; releases
                // are passed over, such as letting go of the Enter that began it.
                foreach (var (key, down) in Runtime.Current.input.keyEdges)
                {
                    if (!down) continue;
                    prefs.Bind(action, key);
                    EndCapture();
                    return;
                }
                // A click or the time limit ends the wait with the old binding kept. Keys are
                // looked at first, so a key pressed in the same frame as a click is still bound.
                if (Input.GetMouseButtonDown(0) || captureAge > CaptureFrames) EndCapture();
            }
        }
    }
}
