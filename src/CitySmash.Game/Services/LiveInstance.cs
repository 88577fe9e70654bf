using CitySmash.Platform;

namespace CitySmash.Game.Services;

/// <summary>Whether a game-wide instance still stands (set and not destroyed; the slots are the runtime's own, so it is this game's).</summary>
internal static class LiveInstance
{
    public static bool Is(Component? c) => c != null && !c.destroyed;
}
