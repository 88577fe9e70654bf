using System.Numerics;

namespace CitySmash.Game.Save;

/// <summary>Hands out the per-value keys of the obscured types.</summary>
/// <remarks>
/// The keys come from the process's shared, thread-safe generator, never from a runtime's own
/// stream, so obscuring a value does not shift a seeded run's draws.
/// </remarks>
internal static class ObscuredKeys
{
    /// <summary>A random key of any integer type up to 64 bits wide.</summary>
    public static T Next<T>() where T : IBinaryInteger<T> =>
        T.CreateTruncating(System.Random.Shared.NextInt64(long.MinValue, long.MaxValue));
}
