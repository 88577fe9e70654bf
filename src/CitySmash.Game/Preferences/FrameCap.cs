namespace CitySmash.Game.Preferences;

/// <summary>How often the window draws. The game itself always steps at 60 frames a second.</summary>
public enum FrameCap
{
    VSync,
    Fps60,
    Fps120,
    Fps144,
    None,
}
