/*
 * Checks that InputState names the device of the most recent press, for keyboard, pad and pointer.
 * Each case is a short script of input calls played on a fresh state, followed by one look at
 * lastDevice. No host is needed, as the state works on its own.
 */
using System.Numerics;

namespace CitySmash.Platform.Tests.Input;

public class LastDeviceTests
{
    public static TheoryData<string, Action<InputState>, InputDevice> Presses => new()
    {
        { "a letter", s => s.SetKey(KeyCode.A, true), InputDevice.Keyboard },
        { "escape", s => s.TapKey(KeyCode.Escape), InputDevice.Keyboard },
        { "the pad's A", s => s.SetKey(KeyCode.PadA, true), InputDevice.Pad },
        { "the pad's d-pad", s => s.TapKey(KeyCode.PadLeft), InputDevice.Pad },
        { "the last of the pad's buttons", s => s.TapKey(KeyCode.PadRightShoulder), InputDevice.Pad },
        { "a click", s => s.SetPointer(new Vector2(3, 4), true), InputDevice.Pointer },
        // A pad press after a key, and letting go of a key afterwards, leave the pad named.
        { "pad after key", s => { s.TapKey(KeyCode.D); s.TapKey(KeyCode.PadStart); }, InputDevice.Pad },
        { "key let go after a click", s => { s.SetKey(KeyCode.A, true); s.SetPointer(Vector2.Zero, true); s.SetKey(KeyCode.A, false); }, InputDevice.Pointer },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Hints_name_the_device_of_the_last_press(string what, Action<InputState> press, InputDevice expected)
    {
        // The text only labels the case in the test runner's output; the discard marks it as
        // deliberately unused.
        _ = what;
        var state = new InputState();
        // A click and its release come first, so the keyboard and pad cases have to move the
        // answer away from the pointer instead of relying on a starting value.
        state.SetPointer(Vector2.One, true);
        state.SetPointer(Vector2.One, false);
        press(state);
        Assert.Equal(expected, state.lastDevice);
    }
}
