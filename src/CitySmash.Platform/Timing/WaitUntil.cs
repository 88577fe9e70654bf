namespace CitySmash.Platform;

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYieldInstruction
{
    public override bool keepWaiting => !condition();
}
