namespace CitySmash.Platform;

/// <summary>A change to a saved game's description, cover or played time; the game never sets one.</summary>
public sealed class SavedGameChange
{
    public static readonly SavedGameChange None = new();
    public TimeSpan? playedTime { get; init; }
    public string? description { get; init; }
}
