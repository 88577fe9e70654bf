namespace CitySmash.Game.Save;

/// <summary>Hands out the per-value keys of the obscured types.</summary>
/// <remarks>
/// The keys come from the process's shared generator, never from the engine's global one, so
/// obscuring a value does not shift a seeded run's draws.
/// </remarks>
internal static class ObscuredKeys
{
    public static int NextInt() => System.Random.Shared.Next(int.MinValue, int.MaxValue);

    public static long NextLong() => System.Random.Shared.NextInt64(long.MinValue, long.MaxValue);
}
