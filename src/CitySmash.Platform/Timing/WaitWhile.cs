namespace CitySmash.Platform;

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomYieldInstruction
{
    public override bool keepWaiting => condition();
}
