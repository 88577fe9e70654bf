using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>A gamepad as the input mapper reads it: whether one is there, its buttons, its sticks (−1 to 1).</summary>
internal interface IPadReader
{
    bool available { get; }
    bool IsDown(GamepadButton button);
    float Axis(GamepadAxis axis);
}

/// <summary>The first gamepad Raylib sees.</summary>
internal sealed class RaylibPad : IPadReader
{
    public static readonly RaylibPad First = new();

    public bool available => Raylib.IsGamepadAvailable(0);
    public bool IsDown(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);
    public float Axis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(0, axis);
}
