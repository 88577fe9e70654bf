using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>Whether a process-wide instance still stands in the running game: not destroyed and not left behind by a runtime that was started over.</summary>
internal static class LiveInstance
{
    public static bool Is(Component? c) => c != null && !c.destroyed && c.gameObject.runtime == Runtime.Current;
}
