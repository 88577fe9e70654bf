namespace CitySmash.Game.Services;

/// <summary>
/// One call that a local SDK stand-in received. Arguments stay in memory for tests to compare;
/// <see cref="ToString"/> shows only the call's name, so keys never reach a log.
/// </summary>
public sealed record SdkCall(string name, params string[] args)
{
    public override string ToString() => name;
}
