namespace CitySmash.Platform;

/// <summary>The answer of a saved-game request.</summary>
public enum SavedGameStatus
{
    Success,
    AuthenticationError,
    BadInputError,
    InternalError,
    TimeoutError,
}

/// <summary>Where a saved game is read from when it is opened.</summary>
public enum SavedGameSource
{
    ReadCacheOrNetwork,
    ReadNetworkOnly,
}

/// <summary>Which copy wins when two devices wrote the same saved game.</summary>
public enum SavedGameConflictStrategy
{
    UseLongestPlaytime,
    UseMostRecentlySaved,
    UseOriginal,
}

/// <summary>How the client is set up before first use.</summary>
public readonly record struct GamesServiceOptions(bool savedGames, bool debugLog);

/// <summary>A change to a saved game's description, cover or played time; the game never sets one.</summary>
public sealed class SavedGameChange
{
    public static readonly SavedGameChange None = new();
    public TimeSpan? playedTime { get; init; }
    public string? description { get; init; }
}

/// <summary>An opened saved game: what a read or a commit refers to.</summary>
public sealed class SavedGame
{
    public SavedGame(string name, TimeSpan playedTime, DateTime lastModifiedUtc, object? owner = null)
    {
        this.name = name;
        this.playedTime = playedTime;
        this.lastModifiedUtc = lastModifiedUtc;
        this.owner = owner;
    }

    public string name { get; }
    public TimeSpan playedTime { get; }
    public DateTime lastModifiedUtc { get; }

    /// <summary>Open until it has been committed.</summary>
    public bool isOpen { get; internal set; } = true;

    /// <summary>The service that opened it (a handle of one service means nothing to another).</summary>
    internal object? owner { get; }
}

/// <summary>
/// The platform's games service: sign-in and the player's name, saved games opened by name and
/// read and committed as bytes, score reports and the service's own leaderboard screen. Every
/// request answers through its callback on the main thread, at the start of a later frame.
/// </summary>
public interface IGamesService
{
    /// <summary>Sets the client up (saved games on or off, its own debug lines on or off).</summary>
    void Configure(GamesServiceOptions options);

    /// <summary>Makes this client the one the game's social calls go to.</summary>
    void Activate();

    bool IsSignedIn { get; }

    /// <summary>Signs the local player in; the callback gets true or false.</summary>
    void SignIn(Action<bool> callback);

    /// <summary>The signed-in player's name ("" when signed out).</summary>
    string UserName { get; }

    /// <summary>Opens (or makes) the saved game of that name, resolving conflicts by the given strategy.</summary>
    void OpenSavedGame(string name, SavedGameSource source, SavedGameConflictStrategy strategy, Action<SavedGameStatus, SavedGame?> callback);

    /// <summary>Reads an opened saved game; the bytes are empty for a new one.</summary>
    void ReadSavedGame(SavedGame game, Action<SavedGameStatus, byte[]> callback);

    /// <summary>Writes the bytes into an opened saved game, which is closed by it.</summary>
    void CommitSavedGame(SavedGame game, SavedGameChange change, byte[] data, Action<SavedGameStatus, SavedGame?> callback);

    /// <summary>Reports a score to a leaderboard; the callback says whether it was taken.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    /// <summary>Shows the service's own leaderboard screen over the game.</summary>
    void ShowLeaderboard();
}
