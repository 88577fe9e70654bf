namespace CitySmash.Platform;

/// <summary>Where a press came from.</summary>
public enum InputDevice
{
    Keyboard,
    Pad,
    Pointer,
}
