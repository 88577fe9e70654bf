namespace CitySmash.Game.Stage;

/// <summary>What one headless stage run came to.</summary>
public sealed record SimResult(int level, int seed, int car, long frames, long landedFrame, int propCount, int destroyed,
    string end, long endFrame, int timeLeft, long starsAdded, int policeSpawned, ulong hash, double msPerFrame);
