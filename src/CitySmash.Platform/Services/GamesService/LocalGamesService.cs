using Microsoft.Data.Sqlite;

namespace CitySmash.Platform;

/// <summary>
/// The desktop's games service, embedded: signing in signs in the local profile, and saved games
/// and leaderboards live in an SQLite database in the data directory, so they outlast the game
/// and are shared by every profile of this machine. Every answer comes on the main thread at the
/// start of the next frame, as a networked service's would.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string DatabaseFileName = "GamesService.sqlite";

    /// <summary>The setting that names the local profile; the account's user name when unset.</summary>
    public const string ProfileSetting = "localProfileName";

    /// <summary>How many of the best players the leaderboard screen lists (the viewer's own row comes on top of them).</summary>
    public const int ScreenRows = 10;

    private const int MaxNameLength = 100;

    private readonly string? databasePath;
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

    public bool IsSignedIn { get; private set; }
    public string UserName => IsSignedIn ? profileName : "";

    public void Configure(GamesServiceOptions options) => this.options = options;

    public void Activate() => GamesService.active = this;

    public void SignIn(Action<bool> callback)
    {
        var ok = false;
        try
        {
            var name = LocalProfileName();
            using var db = OpenDatabase();
            using (var insert = db.CreateCommand())
            {
                insert.CommandText = "INSERT OR IGNORE INTO profiles (name) VALUES ($name)";
                insert.Parameters.AddWithValue("$name", name);
                insert.ExecuteNonQuery();
            }
            using var select = db.CreateCommand();
            select.CommandText = "SELECT id FROM profiles WHERE name = $name";
            select.Parameters.AddWithValue("$name", name);
            profileId = (long)select.ExecuteScalar()!;
            profileName = name;
            IsSignedIn = true;
            ok = true;
            Trace("signed in the local profile");
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            Debug.LogWarning($"games service: sign-in failed ({e.GetType().Name})");
        }
        GamesService.Answer(() => callback(ok));
    }

    public void OpenSavedGame(string name, SavedGameSource source, SavedGameConflictStrategy strategy, Action<SavedGameStatus, SavedGame?> callback)
    {
        var (status, game) = Run(() =>
        {
            if (!IsSignedIn) return (SavedGameStatus.AuthenticationError, null);
            if (!options.savedGames || !ValidName(name)) return (SavedGameStatus.BadInputError, null);
            // One copy per profile on this machine: there is never a conflict to resolve.
            using var db = OpenDatabase();
            using var cmd = db.CreateCommand();
            cmd.CommandText =
                "INSERT OR IGNORE INTO saved_games (profile_id, name, data, played_ms, modified_utc) VALUES ($p, $n, zeroblob(0), 0, $t);" +
                "SELECT played_ms, modified_utc FROM saved_games WHERE profile_id = $p AND name = $n";
            cmd.Parameters.AddWithValue("$p", profileId);
            cmd.Parameters.AddWithValue("$n", name);
            cmd.Parameters.AddWithValue("$t", Now());
            using var r = cmd.ExecuteReader();
            r.Read();
            Trace("opened a saved game");
            return (SavedGameStatus.Success, (SavedGame?)new SavedGame(name, TimeSpan.FromMilliseconds(r.GetInt64(0)), ParseTime(r.GetString(1)), this));
        }, (SavedGameStatus.InternalError, (SavedGame?)null));
        GamesService.Answer(() => callback(status, game));
    }

    public void ReadSavedGame(SavedGame game, Action<SavedGameStatus, byte[]> callback)
    {
        var (status, data) = Run(() =>
        {
            if (!IsSignedIn) return (SavedGameStatus.AuthenticationError, Array.Empty<byte>());
            if (!Mine(game)) return (SavedGameStatus.BadInputError, Array.Empty<byte>());
            using var db = OpenDatabase();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT data FROM saved_games WHERE profile_id = $p AND name = $n";
            cmd.Parameters.AddWithValue("$p", profileId);
            cmd.Parameters.AddWithValue("$n", game.name);
            var bytes = cmd.ExecuteScalar() as byte[] ?? Array.Empty<byte>();
            Trace($"read a saved game of {bytes.Length} bytes");
            return (SavedGameStatus.Success, bytes);
        }, (SavedGameStatus.InternalError, Array.Empty<byte>()));
        GamesService.Answer(() => callback(status, data));
    }

    public void CommitSavedGame(SavedGame game, SavedGameChange change, byte[] data, Action<SavedGameStatus, SavedGame?> callback)
    {
        var (status, saved) = Run(() =>
        {
            if (!IsSignedIn) return (SavedGameStatus.AuthenticationError, null);
            if (!Mine(game) || data == null) return (SavedGameStatus.BadInputError, null);
            var played = change.playedTime ?? game.playedTime;
            var now = Now();
            using var db = OpenDatabase();
            using var cmd = db.CreateCommand();
            cmd.CommandText =
                "INSERT INTO saved_games (profile_id, name, data, played_ms, modified_utc) VALUES ($p, $n, $d, $ms, $t) " +
                "ON CONFLICT (profile_id, name) DO UPDATE SET data = excluded.data, played_ms = excluded.played_ms, modified_utc = excluded.modified_utc";
            cmd.Parameters.AddWithValue("$p", profileId);
            cmd.Parameters.AddWithValue("$n", game.name);
            cmd.Parameters.AddWithValue("$d", data);
            cmd.Parameters.AddWithValue("$ms", (long)played.TotalMilliseconds);
            cmd.Parameters.AddWithValue("$t", now);
            cmd.ExecuteNonQuery();
            game.isOpen = false;
            Trace($"committed a saved game of {data.Length} bytes");
            return (SavedGameStatus.Success, (SavedGame?)new SavedGame(game.name, played, ParseTime(now), this) { isOpen = false });
        }, (SavedGameStatus.InternalError, (SavedGame?)null));
        GamesService.Answer(() => callback(status, saved));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        var ok = Run(() =>
        {
            if (!IsSignedIn || !ValidName(leaderboardId)) return false;
            using var db = OpenDatabase();
            using var cmd = db.CreateCommand();
            // A board keeps each player's best score.
            cmd.CommandText =
                "INSERT INTO scores (leaderboard, profile_id, score, reported_utc) VALUES ($b, $p, $s, $t) " +
                "ON CONFLICT (leaderboard, profile_id) DO UPDATE SET score = excluded.score, reported_utc = excluded.reported_utc " +
                "WHERE excluded.score > scores.score";
            cmd.Parameters.AddWithValue("$b", leaderboardId);
            cmd.Parameters.AddWithValue("$p", profileId);
            cmd.Parameters.AddWithValue("$s", score);
            cmd.Parameters.AddWithValue("$t", Now());
            cmd.ExecuteNonQuery();
            lastLeaderboard = leaderboardId;
            Trace("reported a score");
            return true;
        }, false);
        GamesService.Answer(() => callback(ok));
    }

    public void ShowLeaderboard()
    {
        if (!IsSignedIn) return;
        var view = Run(() => LoadView(lastLeaderboard), null);
        if (view == null) return;
        GamesService.Answer(() =>
        {
            lastShown = view;
            showScreen(view);
        });
    }

    /// <summary>
    /// The leaderboard as the screen shows it: the best <see cref="ScreenRows"/> players, then the
    /// viewer's own row when it is further down. Equal scores share a rank. Without a board id the
    /// board reported to last is shown.
    /// </summary>
    public LeaderboardView LoadView(string? leaderboardId)
    {
        using var db = OpenDatabase();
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
            cmd.Parameters.AddWithValue("$p", IsSignedIn ? profileId : -1L);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var rank = (int)r.GetInt64(0);
                var self = IsSignedIn && r.GetInt64(3) == profileId;
                // Ties at the last place could run long: the list stops at its length, the own row always stays.
                if (rows.Count >= ScreenRows && !self) continue;
                rows.Add(new LeaderboardRow(rank, r.GetString(1), r.GetInt64(2), self));
            }
        }
        return new LeaderboardView("Stage ranking", rows);
    }

    // ---- storage --------------------------------------------------------------------------------

    private SqliteConnection OpenDatabase()
    {
        var path = DatabasePath;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
        var db = new SqliteConnection(cs);
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText =
            "CREATE TABLE IF NOT EXISTS profiles (id INTEGER PRIMARY KEY, name TEXT NOT NULL UNIQUE);" +
            "CREATE TABLE IF NOT EXISTS saved_games (profile_id INTEGER NOT NULL REFERENCES profiles(id), name TEXT NOT NULL," +
            " data BLOB NOT NULL, played_ms INTEGER NOT NULL, modified_utc TEXT NOT NULL, PRIMARY KEY (profile_id, name));" +
            "CREATE TABLE IF NOT EXISTS scores (leaderboard TEXT NOT NULL, profile_id INTEGER NOT NULL REFERENCES profiles(id)," +
            " score INTEGER NOT NULL, reported_utc TEXT NOT NULL, PRIMARY KEY (leaderboard, profile_id));";
        cmd.ExecuteNonQuery();
        return db;
    }

    private T Run<T>(Func<T> work, T onFailure)
    {
        try { return work(); }
        catch (Exception e) when (IsStorageFailure(e))
        {
            Debug.LogWarning($"games service: the database failed ({e.GetType().Name})");
            return onFailure;
        }
    }

    private static bool IsStorageFailure(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException or InvalidCastException;

    private bool Mine(SavedGame? game) => game != null && game.isOpen && ReferenceEquals(game.owner, this);

    private static bool ValidName(string? name) => !string.IsNullOrWhiteSpace(name) && name.Length <= MaxNameLength;

    private static string LocalProfileName()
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
