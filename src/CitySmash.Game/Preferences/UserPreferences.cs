using System.Globalization;
using CitySmash.Platform;

namespace CitySmash.Game.Preferences;

/// <summary>
/// One player's choices for this machine: volumes, keys, the window, drawing and interface
/// options. Kept apart from the save record (which is the player's progress) and from the shipped
/// settings file; <see cref="PreferencesFile"/> reads and writes them.
/// </summary>
public sealed class UserPreferences
{
    /// <summary>The preferences the running game uses (defaults until a file is read).</summary>
    public static UserPreferences current
    {
        get => live.Value ??= new UserPreferences();
        set => live.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static readonly RuntimeLocal<UserPreferences?> live = new();

    public const int MaxVolume = 100;
    public static readonly float[] UiScales = { 0.8f, 0.9f, 1f, 1.1f, 1.25f, 1.5f };

    public int musicVolume { get; set; } = MaxVolume;
    public int effectsVolume { get; set; } = MaxVolume;

    public KeyCode steerLeftKey { get; set; } = KeyCode.A;
    public KeyCode steerRightKey { get; set; } = KeyCode.D;
    public KeyCode pauseKey { get; set; } = KeyCode.P;
    public KeyCode backKey { get; set; } = KeyCode.Escape;
    public KeyCode steerLeftPad { get; set; } = KeyCode.PadLeft;
    public KeyCode steerRightPad { get; set; } = KeyCode.PadRight;
    public KeyCode pausePad { get; set; } = KeyCode.PadStart;
    public KeyCode backPad { get; set; } = KeyCode.PadB;

    public bool fullscreen { get; set; }
    public FrameCap frameCap { get; set; } = FrameCap.Fps60;

    /// <summary>Multisampled edges (4×) where the GL offers them; taken when the window opens.</summary>
    [System.Text.Json.Serialization.JsonConverter(typeof(AntiAliasingJsonConverter))]
    public AntiAliasing msaa { get; set; } = AntiAliasing.Auto;

    /// <summary>The GL renderer the window had last time (null: never opened): AUTO anti-aliasing decides by it before the next window opens.</summary>
    public string? lastRenderer { get; set; }

    public float uiScale { get; set; } = 1f;

    /// <summary>Explosion, siren and progress colours that stay apart for every kind of colour vision.</summary>
    public bool colourBlindSafe { get; set; }

    /// <summary>The window's last size and position in windowed mode (null: never saved).</summary>
    public int? windowWidth { get; set; }
    public int? windowHeight { get; set; }
    public int? windowX { get; set; }
    public int? windowY { get; set; }

    /// <summary>The key (or pad button) on an action.</summary>
    public KeyCode Get(InputAction action, bool pad) => (action, pad) switch
    {
        (InputAction.SteerLeft, false) => steerLeftKey,
        (InputAction.SteerRight, false) => steerRightKey,
        (InputAction.Pause, false) => pauseKey,
        (InputAction.Back, false) => backKey,
        (InputAction.SteerLeft, true) => steerLeftPad,
        (InputAction.SteerRight, true) => steerRightPad,
        (InputAction.Pause, true) => pausePad,
        _ => backPad,
    };

    /// <summary>Goes up with every change of a key, so what follows the keys knows when to look again.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public int bindingsVersion { get; private set; }

    private void Put(InputAction action, bool pad, KeyCode key)
    {
        bindingsVersion++;
        switch (action, pad)
        {
            case (InputAction.SteerLeft, false): steerLeftKey = key; break;
            case (InputAction.SteerRight, false): steerRightKey = key; break;
            case (InputAction.Pause, false): pauseKey = key; break;
            case (InputAction.Back, false): backKey = key; break;
            case (InputAction.SteerLeft, true): steerLeftPad = key; break;
            case (InputAction.SteerRight, true): steerRightPad = key; break;
            case (InputAction.Pause, true): pausePad = key; break;
            default: backPad = key; break;
        }
    }

    /// <summary>True for the pad's buttons (which go on the pad side of a binding).</summary>
    public static bool IsPadKey(KeyCode key) => key >= KeyCode.PadLeft && key < KeyCode.Count;

    /// <summary>
    /// Puts a key on an action; when another action had that key, the two swap, so no key ever
    /// does two things. A keyboard key cannot go on the pad side or the other way round; false then.
    /// </summary>
    public bool Bind(InputAction action, KeyCode key)
    {
        if (key == KeyCode.None || key == KeyCode.Count) return false;
        var pad = IsPadKey(key);
        var old = Get(action, pad);
        foreach (var other in Actions)
            if (other != action && Get(other, pad) == key) Put(other, pad, old);
        Put(action, pad, key);
        return true;
    }

    /// <summary>The keys that work an action: its keyboard key and pad button, and for steering the arrow key on that side unless it is bound elsewhere.</summary>
    public KeyCode[] KeysFor(InputAction action)
    {
        var keys = new List<KeyCode> { Get(action, false), Get(action, true) };
        var arrow = action switch
        {
            InputAction.SteerLeft => KeyCode.LeftArrow,
            InputAction.SteerRight => KeyCode.RightArrow,
            _ => KeyCode.None,
        };
        if (arrow != KeyCode.None && !IsBound(arrow)) keys.Add(arrow);
        return keys.ToArray();
    }

    /// <summary>Every action, in order.</summary>
    public static readonly InputAction[] Actions = Enum.GetValues<InputAction>();

    /// <summary>True when the key (or pad button) is on one of the actions.</summary>
    public bool IsBound(KeyCode key)
    {
        foreach (var a in Actions)
            if (Get(a, false) == key || Get(a, true) == key) return true;
        return false;
    }

    /// <summary>Brings every value into its range (a file edited by hand, or from another version).</summary>
    public void Clamp()
    {
        musicVolume = Math.Clamp(musicVolume, 0, MaxVolume);
        effectsVolume = Math.Clamp(effectsVolume, 0, MaxVolume);
        if (!Enum.IsDefined(frameCap)) frameCap = FrameCap.Fps60;
        if (!Enum.IsDefined(msaa)) msaa = AntiAliasing.Auto;
        if (!float.IsFinite(uiScale)) uiScale = 1f;
        uiScale = Math.Clamp(uiScale, UiScales[0], UiScales[^1]);
        if (windowWidth is < 320 or > 16384 || windowHeight is < 240 or > 16384) windowWidth = windowHeight = null;
        foreach (var a in Actions)
        {
            if (!Enum.IsDefined(Get(a, false)) || IsPadKey(Get(a, false)) || Get(a, false) is KeyCode.None or KeyCode.Count) Put(a, false, Defaults.Get(a, false));
            if (!IsPadKey(Get(a, true)) || Get(a, true) == KeyCode.Count) Put(a, true, Defaults.Get(a, true));
        }
        // Two actions on one key (a hand-edited file): that side goes back to the defaults.
        foreach (var pad in new[] { false, true })
        {
            var seen = new HashSet<KeyCode>();
            var clash = false;
            foreach (var a in Actions) clash |= !seen.Add(Get(a, pad));
            if (!clash) continue;
            foreach (var a in Actions) Put(a, pad, Defaults.Get(a, pad));
        }
    }

    private static readonly UserPreferences Defaults = new();

    /// <summary>A key's name as the screens show it ("A", "ESC", "PAD START").</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => key.ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        KeyCode.LeftArrow => "LEFT",
        KeyCode.RightArrow => "RIGHT",
        KeyCode.UpArrow => "UP",
        KeyCode.DownArrow => "DOWN",
        KeyCode.Escape => "ESC",
        KeyCode.Return => "ENTER",
        KeyCode.Backspace => "BACKSPACE",
        KeyCode.PadLeft => "PAD LEFT",
        KeyCode.PadRight => "PAD RIGHT",
        KeyCode.PadUp => "PAD UP",
        KeyCode.PadDown => "PAD DOWN",
        KeyCode.PadA => "PAD A",
        KeyCode.PadB => "PAD B",
        KeyCode.PadX => "PAD X",
        KeyCode.PadY => "PAD Y",
        KeyCode.PadStart => "PAD START",
        KeyCode.PadBack => "PAD SELECT",
        KeyCode.PadLeftShoulder => "PAD LB",
        KeyCode.PadRightShoulder => "PAD RB",
        _ => key.ToString().ToUpperInvariant(),
    };
}
