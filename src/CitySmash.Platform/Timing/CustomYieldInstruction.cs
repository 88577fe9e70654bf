namespace CitySmash.Platform;

/// <summary>Waits as long as <see cref="keepWaiting"/> says so, checked once per frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
