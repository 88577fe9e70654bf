using CitySmash.Game.Stage;

namespace CitySmash.Tools;

/// <summary>What one headless stage run came to; <paramref name="end"/> is null for a run that had not ended.</summary>
public sealed record SimResult(int level, int seed, int car, long frames, long landedFrame, int propCount, int destroyed,
    EndReason? end, long endFrame, int timeLeft, long starsAdded, int policeSpawned, ulong hash, double msPerFrame)
{
    /// <summary>The end as printed: its label, or "none".</summary>
    public string endLabel => end?.Label() ?? "none";
}
