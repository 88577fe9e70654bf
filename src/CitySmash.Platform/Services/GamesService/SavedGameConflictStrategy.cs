namespace CitySmash.Platform;

/// <summary>Which copy wins when two devices wrote the same saved game.</summary>
public enum SavedGameConflictStrategy
{
    UseLongestPlaytime,
    UseMostRecentlySaved,
    UseOriginal,
}
