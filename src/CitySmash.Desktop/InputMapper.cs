using CitySmash.Platform;
using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>
/// Reads the mouse, keyboard and first gamepad once a frame and reports them to the platform's
/// input: the mouse is the pointer (converted to pixels from the bottom-left), keys and gamepad
/// buttons become key codes. Only changes are reported, so scripted input is not overwritten.
/// Presses come from the events, not only the state at the poll: a key or a click pressed and let
/// go between two frames is still reported as a press and a release, in order.
/// </summary>
internal sealed class InputMapper
{
    private static readonly (KeyboardKey key, KeyCode code)[] Keys = BuildKeyTable();

    private static readonly (GamepadButton button, KeyCode code)[] PadButtons =
    {
        (GamepadButton.LeftFaceLeft, KeyCode.PadLeft),
        (GamepadButton.LeftFaceRight, KeyCode.PadRight),
        (GamepadButton.LeftFaceUp, KeyCode.PadUp),
        (GamepadButton.LeftFaceDown, KeyCode.PadDown),
        (GamepadButton.RightFaceDown, KeyCode.PadA),
        (GamepadButton.RightFaceRight, KeyCode.PadB),
        (GamepadButton.RightFaceLeft, KeyCode.PadX),
        (GamepadButton.RightFaceUp, KeyCode.PadY),
        (GamepadButton.MiddleRight, KeyCode.PadStart),
        (GamepadButton.MiddleLeft, KeyCode.PadBack),
        (GamepadButton.LeftTrigger1, KeyCode.PadLeftShoulder),
        (GamepadButton.RightTrigger1, KeyCode.PadRightShoulder),
    };

    /// <summary>How far a stick must lean to count as a pad direction.</summary>
    private const float StickThreshold = 0.5f;

    private readonly bool[] keyWasDown = new bool[Keys.Length];
    private readonly bool[] padWas = new bool[(int)KeyCode.Count];
    private bool pointerWasDown;
    private Vector2 lastMouse = new(float.NaN);
    private bool hadFocus = true;
    private bool hooked;
    private readonly List<MouseButtonEvents.Edge> clicks = new(8);
    private readonly int[] keyPresses = new int[Keys.Length];

    /// <summary>Keys pressed since the last poll (Raylib's queue, which keeps presses already let go).</summary>
    private readonly List<KeyboardKey> pressedQueue = new(16);

    private static void ReportKey(InputState input, KeyCode code, bool down)
    {
        // Two keys share Return: report the pair as one.
        if (!down && code == KeyCode.Return && (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter))) return;
        input.SetKey(code, down);
    }

    private static (KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.Add((KeyboardKey.Left, KeyCode.LeftArrow));
        list.Add((KeyboardKey.Right, KeyCode.RightArrow));
        list.Add((KeyboardKey.Up, KeyCode.UpArrow));
        list.Add((KeyboardKey.Down, KeyCode.DownArrow));
        list.Add((KeyboardKey.Space, KeyCode.Space));
        list.Add((KeyboardKey.Enter, KeyCode.Return));
        list.Add((KeyboardKey.KpEnter, KeyCode.Return));
        list.Add((KeyboardKey.Escape, KeyCode.Escape));
        list.Add((KeyboardKey.Backspace, KeyCode.Backspace));
        list.Add((KeyboardKey.Tab, KeyCode.Tab));
        list.Add((KeyboardKey.LeftShift, KeyCode.LeftShift));
        list.Add((KeyboardKey.RightShift, KeyCode.RightShift));
        list.Add((KeyboardKey.LeftControl, KeyCode.LeftControl));
        list.Add((KeyboardKey.RightControl, KeyCode.RightControl));
        list.Add((KeyboardKey.LeftAlt, KeyCode.LeftAlt));
        list.Add((KeyboardKey.RightAlt, KeyCode.RightAlt));
        return list.ToArray();
    }

    /// <summary>True when the key went down since the last frame, even if it is up again.</summary>
    public bool WasPressed(KeyboardKey key) => pressedQueue.Contains(key);

    /// <summary>
    /// Reports the pad's changes: its buttons, and the d-pad or either stick leaning past the
    /// threshold as the four directions (so a stick steers as the d-pad does). Nothing while no pad is there.
    /// </summary>
    public void SamplePad(InputState input, IPadReader pad)
    {
        if (!pad.available) return;
        var x = Lean(pad.Axis(GamepadAxis.LeftX), pad.Axis(GamepadAxis.RightX));
        var y = Lean(pad.Axis(GamepadAxis.LeftY), pad.Axis(GamepadAxis.RightY));
        foreach (var (button, code) in PadButtons)
        {
            var down = pad.IsDown(button);
            if (code == KeyCode.PadLeft) down |= x < -StickThreshold;
            else if (code == KeyCode.PadRight) down |= x > StickThreshold;
            else if (code == KeyCode.PadUp) down |= y < -StickThreshold;
            else if (code == KeyCode.PadDown) down |= y > StickThreshold;
            if (down == padWas[(int)code]) continue;
            padWas[(int)code] = down;
            input.SetKey(code, down);
        }
    }

    // Whichever stick leans further has the say.
    private static float Lean(float a, float b) => MathF.Abs(a) >= MathF.Abs(b) ? a : b;

    public void Sample(InputState input, int screenHeight)
    {
        if (!hooked)
        {
            // The window is open by the first frame.
            hooked = true;
            MouseButtonEvents.Install();
        }
        pressedQueue.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressedQueue.Add((KeyboardKey)k);

        var focused = Raylib.IsWindowFocused();
        if (!focused && hadFocus)
        {
            // Nothing stays held while another window has the keyboard.
            input.ReleaseAll();
            Array.Clear(keyWasDown);
            Array.Clear(padWas);
            pointerWasDown = false;
        }
        hadFocus = focused;

        Array.Clear(keyPresses);
        foreach (var pressed in pressedQueue)
            for (int i = 0; i < Keys.Length; i++)
                if (Keys[i].key == pressed) keyPresses[i]++;
        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, code) = Keys[i];
            var down = Raylib.IsKeyDown(key);
            var presses = keyPresses[i];
            if (presses > 0)
            {
                // Let go and pressed again between two frames, or tapped: each press, then its release.
                if (keyWasDown[i]) ReportKey(input, code, false);
                for (int p = 0; p < presses; p++)
                {
                    ReportKey(input, code, true);
                    if (p < presses - 1 || !down) ReportKey(input, code, false);
                }
            }
            else if (down != keyWasDown[i]) ReportKey(input, code, down);
            keyWasDown[i] = down;
        }

        SamplePad(input, RaylibPad.First);

        var m = Raylib.GetMousePosition();
        var pointer = new Vector2(m.X, screenHeight - m.Y);
        var held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (MouseButtonEvents.active)
        {
            clicks.Clear();
            MouseButtonEvents.Drain(clicks);
            foreach (var edge in clicks)
            {
                input.SetPointer(new Vector2(edge.at.X, screenHeight - edge.at.Y), edge.down);
                pointerWasDown = edge.down;
            }
        }
        // Without the hook only the state at each poll is known (and a click within one poll is lost).
        if (held != pointerWasDown) input.SetPointer(pointer, held);
        else if (pointer != lastMouse) input.MovePointer(pointer);
        pointerWasDown = held;
        lastMouse = pointer;

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);
    }
}
