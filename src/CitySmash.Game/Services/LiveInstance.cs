using CitySmash.Platform;

namespace CitySmash.Game.Services;

/// <summary>Whether a game-wide instance still stands in the running game (not destroyed, not left behind by another runtime).</summary>
internal static class LiveInstance
{
    public static bool Is(Component? c) => c != null && !c.destroyed && c.gameObject.inCurrentRuntime;
}
