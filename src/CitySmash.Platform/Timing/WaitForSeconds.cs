namespace CitySmash.Platform;

/// <summary>Waits a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public readonly float seconds = seconds;
}
