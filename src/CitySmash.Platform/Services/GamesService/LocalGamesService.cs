using Microsoft.Data.Sqlite;

namespace CitySmash.Platform;

/// <summary>
/// The desktop's games service, embedded: signing in signs in the local profile, and saved games
/// and leaderboards live in an SQLite database in the data directory, so they outlast the game
/// and are shared by every profile of this machine. The database work runs on the store's own
/// thread; every answer comes on the main thread at the start of a later frame, as a networked
/// service's would, and a slow or locked database never holds a frame up.
/// </summary>
public sealed class LocalGamesService : IGamesService, IDisposable
{
    public const string DatabaseFileName = "GamesService.sqlite";

    /// <summary>The setting that names the local profile; the account's user name when unset.</summary>
    public const string ProfileSetting = "localProfileName";

    /// <summary>How many of the best players the leaderboard screen lists (the viewer's own row comes on top of them).</summary>
    public const int ScreenRows = 10;

    private const int MaxNameLength = 100;

    private readonly string? databasePath;
    private GamesStore? store;
    private GamesServiceOptions options = new(savedGames: true, debugLog: false);
    private long profileId;
    private string profileName = "";
    private string? lastLeaderboard;

    /// <summary>The database in the data directory, or at a given path.</summary>
    public LocalGamesService(string? databasePath = null) => this.databasePath = databasePath;

    public string DatabasePath => databasePath ?? Path.Combine(Application.persistentDataPath, DatabaseFileName);

    /// <summary>Opens the leaderboard screen; the embedded screen over the game unless a host sets another.</summary>
    public Action<LeaderboardView> showScreen { get; set; } = static view => LeaderboardScreen.Open(view);

    /// <summary>The view the last <see cref="ShowLeaderboard"/> opened.</summary>
    public LeaderboardView? lastShown { get; private set; }

    /// <summary>Requests made and not yet answered.</summary>
    public int pendingRequests => store?.Pending ?? 0;

    internal GamesStore Store => store ??= new GamesStore(DatabasePath);

    public bool IsSignedIn { get; private set; }
    public string UserName => IsSignedIn ? profileName : "";

    public void Configure(GamesServiceOptions options) => this.options = options;

    public void Activate() => GamesService.active = this;

    public void SignIn(Action<bool> callback)
    {
        var name = LocalProfileName();
        Submit(db =>
        {
            using (var insert = db.CreateCommand())
            {
                insert.CommandText = "INSERT OR IGNORE INTO profiles (name) VALUES ($name)";
                insert.Parameters.AddWithValue("$name", name);
                insert.ExecuteNonQuery();
            }
            using var select = db.CreateCommand();
            select.CommandText = "SELECT id FROM profiles WHERE name = $name";
            select.Parameters.AddWithValue("$name", name);
            return (long)select.ExecuteScalar()!;
        }, id =>
        {
            profileId = id;
            profileName = name;
            IsSignedIn = true;
            Trace("signed in the local profile");
            callback(true);
        }, e =>
        {
            Debug.LogWarning($"games service: sign-in failed ({Describe(e)})");
            callback(false);
        });
    }

    public void OpenSavedGame(string name, SavedGameSource source, SavedGameConflictStrategy strategy, Action<SavedGameStatus, SavedGame?> callback)
    {
        if (!IsSignedIn) { GamesService.Answer(() => callback(SavedGameStatus.AuthenticationError, null)); return; }
        if (!options.savedGames || !ValidName(name)) { GamesService.Answer(() => callback(SavedGameStatus.BadInputError, null)); return; }
        var profile = profileId;
        var now = Now();
        Submit(db =>
        {
            // One copy per profile on this machine: there is never a conflict to resolve.
            using var cmd = db.CreateCommand();
            cmd.CommandText =
                "INSERT OR IGNORE INTO saved_games (profile_id, name, data, played_ms, modified_utc) VALUES ($p, $n, zeroblob(0), 0, $t);" +
                "SELECT played_ms, modified_utc FROM saved_games WHERE profile_id = $p AND name = $n";
            cmd.Parameters.AddWithValue("$p", profile);
            cmd.Parameters.AddWithValue("$n", name);
            cmd.Parameters.AddWithValue("$t", now);
            using var r = cmd.ExecuteReader();
            r.Read();
            return (r.GetInt64(0), r.GetString(1));
        }, row =>
        {
            Trace("opened a saved game");
            callback(SavedGameStatus.Success, new SavedGame(name, TimeSpan.FromMilliseconds(row.Item1), ParseTime(row.Item2), this));
        }, e => Failed(e, () => callback(SavedGameStatus.InternalError, null)));
    }

    public void ReadSavedGame(SavedGame game, Action<SavedGameStatus, byte[]> callback)
    {
        if (!IsSignedIn) { GamesService.Answer(() => callback(SavedGameStatus.AuthenticationError, Array.Empty<byte>())); return; }
        if (!Mine(game)) { GamesService.Answer(() => callback(SavedGameStatus.BadInputError, Array.Empty<byte>())); return; }
        var profile = profileId;
        var name = game.name;
        Submit(db =>
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT data FROM saved_games WHERE profile_id = $p AND name = $n";
            cmd.Parameters.AddWithValue("$p", profile);
            cmd.Parameters.AddWithValue("$n", name);
            return cmd.ExecuteScalar() as byte[] ?? Array.Empty<byte>();
        }, bytes =>
        {
            Trace($"read a saved game of {bytes.Length} bytes");
            callback(SavedGameStatus.Success, bytes);
        }, e => Failed(e, () => callback(SavedGameStatus.InternalError, Array.Empty<byte>())));
    }

    public void CommitSavedGame(SavedGame game, SavedGameChange change, byte[] data, Action<SavedGameStatus, SavedGame?> callback)
    {
        if (!IsSignedIn) { GamesService.Answer(() => callback(SavedGameStatus.AuthenticationError, null)); return; }
        if (!Mine(game) || data == null) { GamesService.Answer(() => callback(SavedGameStatus.BadInputError, null)); return; }
        var played = change.playedTime ?? game.playedTime;
        var now = Now();
        var profile = profileId;
        var copy = (byte[])data.Clone();
        // The handle is spent at once, so a second commit of it is refused even before this one lands.
        game.isOpen = false;
        Submit(db =>
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText =
                "INSERT INTO saved_games (profile_id, name, data, played_ms, modified_utc) VALUES ($p, $n, $d, $ms, $t) " +
                "ON CONFLICT (profile_id, name) DO UPDATE SET data = excluded.data, played_ms = excluded.played_ms, modified_utc = excluded.modified_utc";
            cmd.Parameters.AddWithValue("$p", profile);
            cmd.Parameters.AddWithValue("$n", game.name);
            cmd.Parameters.AddWithValue("$d", copy);
            cmd.Parameters.AddWithValue("$ms", (long)played.TotalMilliseconds);
            cmd.Parameters.AddWithValue("$t", now);
            cmd.ExecuteNonQuery();
            return true;
        }, _ =>
        {
            Trace($"committed a saved game of {copy.Length} bytes");
            callback(SavedGameStatus.Success, new SavedGame(game.name, played, ParseTime(now), this) { isOpen = false });
        }, e => Failed(e, () => callback(SavedGameStatus.InternalError, null)));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        if (!IsSignedIn || !ValidName(leaderboardId)) { GamesService.Answer(() => callback(false)); return; }
        var profile = profileId;
        var now = Now();
        Submit(db =>
        {
            using var cmd = db.CreateCommand();
            // A board keeps each player's best score.
            cmd.CommandText =
                "INSERT INTO scores (leaderboard, profile_id, score, reported_utc) VALUES ($b, $p, $s, $t) " +
                "ON CONFLICT (leaderboard, profile_id) DO UPDATE SET score = excluded.score, reported_utc = excluded.reported_utc " +
                "WHERE excluded.score > scores.score";
            cmd.Parameters.AddWithValue("$b", leaderboardId);
            cmd.Parameters.AddWithValue("$p", profile);
            cmd.Parameters.AddWithValue("$s", score);
            cmd.Parameters.AddWithValue("$t", now);
            cmd.ExecuteNonQuery();
            return true;
        }, _ =>
        {
            lastLeaderboard = leaderboardId;
            Trace("reported a score");
            callback(true);
        }, e => Failed(e, () => callback(false)));
    }

    public void ShowLeaderboard()
    {
        if (!IsSignedIn) return;
        var board = lastLeaderboard;
        var viewer = profileId;
        Submit(db => LoadView(db, board, viewer), view =>
        {
            lastShown = view;
            showScreen(view);
        }, e => Failed(e, static () => { }));
    }

    /// <summary>
    /// The leaderboard as the screen shows it: the best <see cref="ScreenRows"/> players, then the
    /// viewer's own row when it is further down. Equal scores share a rank. Without a board id the
    /// board reported to last is shown. Waits for the store: for tools and tests, not for a frame.
    /// </summary>
    public LeaderboardView LoadView(string? leaderboardId)
    {
        var viewer = IsSignedIn ? profileId : -1L;
        return Store.RunAndWait(db => LoadView(db, leaderboardId, viewer));
    }

    /// <summary>
    /// Starts the local profile's saved games over: removes them from the store, so the next
    /// sign-in finds a new, empty saved game. Its scores stay on the boards. Waits for the store
    /// (a tool's call); false with a reason when the store could not be changed.
    /// </summary>
    public bool ForgetSavedGames(out int removed, out string? error)
    {
        var name = LocalProfileName();
        removed = 0;
        error = null;
        try
        {
            removed = Store.RunAndWait(db =>
            {
                using var cmd = db.CreateCommand();
                cmd.CommandText = "DELETE FROM saved_games WHERE profile_id = (SELECT id FROM profiles WHERE name = $name)";
                cmd.Parameters.AddWithValue("$name", name);
                return cmd.ExecuteNonQuery();
            });
            return true;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            error = Describe(e);
            return false;
        }
    }

    /// <summary>Waits until every request made so far has been carried out and its answer posted to the frame thread.</summary>
    public bool WaitForAnswers(TimeSpan timeout) => store == null || store.WaitIdle(timeout);

    /// <summary>Finishes the requests already made, then closes the database.</summary>
    public void Dispose() => store?.Dispose();

    private static LeaderboardView LoadView(SqliteConnection db, string? leaderboardId, long viewer)
    {
        if (leaderboardId == null)
        {
            using var latest = db.CreateCommand();
            latest.CommandText = "SELECT leaderboard FROM scores ORDER BY reported_utc DESC LIMIT 1";
            leaderboardId = latest.ExecuteScalar() as string;
        }
        var rows = new List<LeaderboardRow>();
        if (leaderboardId != null)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText =
                "SELECT r, name, score, profile_id FROM (" +
                "  SELECT RANK() OVER (ORDER BY s.score DESC) AS r, p.name AS name, s.score AS score, s.profile_id AS profile_id, s.reported_utc AS t" +
                "  FROM scores s JOIN profiles p ON p.id = s.profile_id WHERE s.leaderboard = $b)" +
                " WHERE r <= $top OR profile_id = $p ORDER BY r, t, name";
            cmd.Parameters.AddWithValue("$b", leaderboardId);
            cmd.Parameters.AddWithValue("$top", ScreenRows);
            cmd.Parameters.AddWithValue("$p", viewer);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var rank = (int)r.GetInt64(0);
                var self = r.GetInt64(3) == viewer;
                // Ties at the last place could run long: the list stops at its length, the own row always stays.
                if (rows.Count >= ScreenRows && !self) continue;
                rows.Add(new LeaderboardRow(rank, r.GetString(1), r.GetInt64(2), self));
            }
        }
        return new LeaderboardView("Stage ranking", rows);
    }

    // ---- helpers --------------------------------------------------------------------------------

    private void Submit<T>(Func<SqliteConnection, T> work, Action<T> answer, Action<Exception> failed) =>
        Store.Submit(Runtime.Current, work, answer, failed);

    private static void Failed(Exception e, Action answer)
    {
        Debug.LogWarning($"games service: the database failed ({Describe(e)})");
        answer();
    }

    private static string Describe(Exception e) => e is SqliteException s ? $"SQLite error {s.SqliteErrorCode}" : e.GetType().Name;

    private static bool IsStorageFailure(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException or InvalidCastException;

    private bool Mine(SavedGame? game) => game != null && game.isOpen && ReferenceEquals(game.owner, this);

    private static bool ValidName(string? name) => !string.IsNullOrWhiteSpace(name) && name.Length <= MaxNameLength;

    /// <summary>The name the local player goes by: the profile setting, else the account's user name, else "Player".</summary>
    public static string LocalProfileName()
    {
        var name = Settings.Get(ProfileSetting);
        if (string.IsNullOrWhiteSpace(name)) name = Environment.UserName;
        if (string.IsNullOrWhiteSpace(name)) name = "Player";
        name = name.Trim();
        return name.Length > MaxNameLength ? name[..MaxNameLength] : name;
    }

    private static string Now() => DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffffffZ", System.Globalization.CultureInfo.InvariantCulture);

    private static DateTime ParseTime(string text) =>
        DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);

    private void Trace(string line)
    {
        if (options.debugLog) Debug.Log("games service: " + line);
    }
}
