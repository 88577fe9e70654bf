namespace CitySmash.Platform;

/// <summary>Waits a number of seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public readonly float seconds = seconds;
}
