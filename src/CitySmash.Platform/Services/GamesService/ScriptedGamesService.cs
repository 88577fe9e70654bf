namespace CitySmash.Platform;

/// <summary>
/// A games service that does what a test tells it: it can refuse sign-in, answer any saved-game
/// request with a failure, hold an empty or unreadable cloud copy, and it notes every call in
/// order. Answers come on the main thread at the next frame, or when the test releases them.
/// </summary>
public sealed class ScriptedGamesService : IGamesService
{
    private readonly List<string> calls = new();
    private readonly Queue<Action> held = new();

    /// <summary>Every call, in order, as "Name" or "Name(arguments)".</summary>
    public IReadOnlyList<string> Calls => calls;

    public bool signedIn;
    public bool signInSucceeds = true;
    public string userName = "Scripted Player";
    public SavedGameStatus openStatus = SavedGameStatus.Success;
    public SavedGameStatus readStatus = SavedGameStatus.Success;
    public SavedGameStatus commitStatus = SavedGameStatus.Success;
    public bool reportSucceeds = true;

    /// <summary>The cloud copy of the saved game; empty for a new one.</summary>
    public byte[] cloudData = Array.Empty<byte>();

    /// <summary>Every commit that was taken, in order.</summary>
    public readonly List<byte[]> commits = new();

    public readonly List<(long score, string leaderboard)> scores = new();
    public int leaderboardScreens;

    /// <summary>While set, answers wait in a queue until <see cref="Release"/>.</summary>
    public bool holdAnswers;

    public int heldAnswers => held.Count;

    public void Configure(GamesServiceOptions options) => calls.Add($"Configure(savedGames={options.savedGames}, debugLog={options.debugLog})");

    public void Activate()
    {
        calls.Add("Activate");
        GamesService.active = this;
    }

    public bool IsSignedIn
    {
        get
        {
            calls.Add("IsSignedIn");
            return signedIn;
        }
    }

    public string UserName
    {
        get
        {
            calls.Add("UserName");
            return signedIn ? userName : "";
        }
    }

    public void SignIn(Action<bool> callback)
    {
        calls.Add("SignIn");
        Answer(() =>
        {
            if (signInSucceeds) signedIn = true;
            callback(signInSucceeds);
        });
    }

    public void OpenSavedGame(string name, SavedGameSource source, SavedGameConflictStrategy strategy, Action<SavedGameStatus, SavedGame?> callback)
    {
        calls.Add($"OpenSavedGame({name}, {source}, {strategy})");
        var status = signedIn ? openStatus : SavedGameStatus.AuthenticationError;
        var game = status == SavedGameStatus.Success ? new SavedGame(name, TimeSpan.Zero, DateTime.UnixEpoch, this) : null;
        Answer(() => callback(status, game));
    }

    public void ReadSavedGame(SavedGame game, Action<SavedGameStatus, byte[]> callback)
    {
        calls.Add($"ReadSavedGame({game.name})");
        var status = Usable(game) ? readStatus : SavedGameStatus.BadInputError;
        var data = status == SavedGameStatus.Success ? (byte[])cloudData.Clone() : Array.Empty<byte>();
        Answer(() => callback(status, data));
    }

    public void CommitSavedGame(SavedGame game, SavedGameChange change, byte[] data, Action<SavedGameStatus, SavedGame?> callback)
    {
        calls.Add($"CommitSavedGame({game.name}, {(ReferenceEquals(change, SavedGameChange.None) ? "no change" : "change")}, {data.Length} bytes)");
        var status = Usable(game) ? commitStatus : SavedGameStatus.BadInputError;
        if (status == SavedGameStatus.Success)
        {
            game.isOpen = false;
            cloudData = (byte[])data.Clone();
            commits.Add(cloudData);
        }
        Answer(() => callback(status, status == SavedGameStatus.Success ? game : null));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        calls.Add($"ReportScore({score}, {leaderboardId})");
        var ok = signedIn && reportSucceeds;
        if (ok) scores.Add((score, leaderboardId));
        Answer(() => callback(ok));
    }

    public void ShowLeaderboard()
    {
        calls.Add("ShowLeaderboard");
        if (signedIn) leaderboardScreens++;
    }

    /// <summary>Lets the held answers through, in order, on the main thread at the next frame.</summary>
    public void Release()
    {
        holdAnswers = false;
        while (held.Count > 0) GamesService.Answer(held.Dequeue());
    }

    /// <summary>The calls whose names start with one of the given names (to skip the sign-in queries).</summary>
    public string[] CallsNamed(params string[] names) =>
        calls.Where(c => names.Any(n => c.StartsWith(n, StringComparison.Ordinal))).ToArray();

    private bool Usable(SavedGame game) => signedIn && game.isOpen && ReferenceEquals(game.owner, this);

    private void Answer(Action a)
    {
        if (holdAnswers) held.Enqueue(a);
        else GamesService.Answer(a);
    }
}
