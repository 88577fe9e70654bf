namespace CitySmash.Platform;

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
