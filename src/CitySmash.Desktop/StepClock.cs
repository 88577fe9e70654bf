namespace CitySmash.Desktop;

/// <summary>
/// Keeps the game at 60 steps a second whatever the window draws at (a frame cap above 60, or
/// vsync on a fast monitor): a frame steps the game when at least three quarters of a step's time
/// is owed, so at 120 or 144 some frames only draw, at a steady 60 every frame steps, and a slow
/// machine gets one step per frame instead of a burst (the game slows rather than jumps).
/// </summary>
internal sealed class StepClock
{
    public const double StepSeconds = 1.0 / 60.0;
    private double owed;
    private double sinceStep;
    private bool first = true;

    /// <summary>Real seconds since the last frame in; the seconds to step the game by, or null when this frame only draws.</summary>
    public float? Advance(double realSeconds)
    {
        if (first)
        {
            first = false;
            return (float)StepSeconds;
        }
        owed += realSeconds;
        sinceStep += realSeconds;
        if (owed < StepSeconds * 0.75) return null;
        owed = Math.Min(owed - StepSeconds, StepSeconds);
        var dt = Math.Clamp(sinceStep, 0.0, DesktopHost.MaxFrameSeconds);
        sinceStep = 0;
        return (float)dt;
    }
}
