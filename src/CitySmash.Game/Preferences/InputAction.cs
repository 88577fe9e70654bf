namespace CitySmash.Game.Preferences;

/// <summary>The actions a player can put on keys of their own, on the keyboard and on the pad.</summary>
public enum InputAction
{
    SteerLeft,
    SteerRight,
    Pause,
    Back,
}
