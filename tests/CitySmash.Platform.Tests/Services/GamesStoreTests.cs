/*
 * Runs LocalGamesService against real SQLite files in a temporary folder and checks how its store
 * opens, closes and recovers. The helpers turn callback requests into plain return values through
 * ServiceAnswers.Ask, so each test reads as a sequence of steps. Tests then look at the store from
 * outside as well: at the files in the folder, at the captured log lines and through a second
 * SQLite connection. Every service made by Service uses the same database path, so disposing one
 * and making another acts as a restart.
 */
using System.Text;
using CitySmash.Platform;
using Microsoft.Data.Sqlite;

namespace CitySmash.Platform.Tests.Services;

/// <summary>The local games service's database: one WAL connection on a worker thread, damaged and locked files.</summary>
public sealed class GamesStoreTests : IDisposable
{
    private static readonly TimeSpan Patience = ServiceAnswers.Patience;

    private readonly string dir = Directory.CreateTempSubdirectory("citysmash-store-").FullName;
    private readonly HeadlessHost host = new();
    private readonly List<LocalGamesService> services = new();
    private readonly List<(Debug.Level level, string line)> log = new();

    public GamesStoreTests()
    {
        Debug.console = null;
        Debug.logged += (level, line) => log.Add((level, line));
        Settings.Set(LocalGamesService.ProfileSetting, "Tester");
    }

    /// <summary>
    /// Order matters: services and host let go of the database first, then pooled connections are
    /// cleared, since an open handle can stop the folder from being deleted. A test may have
    /// disposed its service already, so a second Dispose must do no harm.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in services) s.Dispose();
        host.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }

    private string DbPath => Path.Combine(dir, LocalGamesService.DatabaseFileName);

    private LocalGamesService Service()
    {
        var s = new LocalGamesService(DbPath);
        services.Add(s);
        return s;
    }

    private T Ask<T>(LocalGamesService s, Action<Action<T>> request) => ServiceAnswers.Ask(host, s.WaitForAnswers, request);

    private bool SignIn(LocalGamesService s) => Ask<bool>(s, s.SignIn);

    private bool Report(LocalGamesService s, long score) => Ask<bool>(s, done => s.ReportScore(score, "board", done));

    /// <summary>
    /// A commit needs an opened game, so this makes two requests in turn. The status of the open is
    /// dropped; only the commit's status is returned.
    /// </summary>
    private SavedGameStatus Commit(LocalGamesService s, string text)
    {
        var game = Ask<SavedGame?>(s, done => s.OpenSavedGame("save", SavedGameSource.ReadCacheOrNetwork, SavedGameConflictStrategy.UseLongestPlaytime, (_, g) => done(g)));
        return Ask<SavedGameStatus>(s, done => s.CommitSavedGame(game!, SavedGameChange.None, Encoding.UTF8.GetBytes(text), (st, _) => done(st)));
    }

    private string ReadBack(LocalGamesService s)
    {
        var game = Ask<SavedGame?>(s, done => s.OpenSavedGame("save", SavedGameSource.ReadCacheOrNetwork, SavedGameConflictStrategy.UseLongestPlaytime, (_, g) => done(g)));
        return Encoding.UTF8.GetString(Ask<byte[]>(s, done => s.ReadSavedGame(game!, (_, b) => done(b))));
    }

    private static SqliteConnection Connect(string path)
    {
        // Without pooling, closing the connection really releases the file and its locks. The
        // one-second timeout keeps a blocked command from waiting the default 30.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 1 }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// Returns the first column of the first row, or null if there is none, so it also serves for
    /// statements such as BEGIN and COMMIT.
    /// </summary>
    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    [Fact]
    public void Every_request_runs_on_one_WAL_connection_off_the_calling_thread_with_the_tables_made_once()
    {
        var s = Service();
        Assert.True(SignIn(s));
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Report(s, i));
            Assert.Equal(SavedGameStatus.Success, Commit(s, "record " + i));
        }
        Assert.Equal("record 3", ReadBack(s));
        // Four reports by one profile leave a single row on the board.
        Assert.Single(s.LoadView("board").rows);

        var store = s.Store;
        // All the requests above must have shared one connection, with the table setup run a
        // single time.
        Assert.Equal(("wal", 1, 1), (store.journalMode, store.connectionsOpened, store.schemaRuns));
        Assert.NotEqual(0, store.workerThreadId);
        Assert.NotEqual(Environment.CurrentManagedThreadId, store.workerThreadId);
        // WAL mode is recorded in the database file, so a separate connection can confirm it
        // independently of what the store says about itself.
        using var other = Connect(DbPath);
        Assert.Equal("wal", Scalar(other, "PRAGMA journal_mode"));
    }

    [Fact]
    public void Disposing_the_service_closes_the_database_with_its_work_done_and_the_log_folded_in()
    {
        var s = Service();
        Assert.True(SignIn(s));
        Assert.Equal(SavedGameStatus.Success, Commit(s, "kept"));
        // The -wal file shows the database is open. SQLite folds it into the main file and removes
        // it when the last connection closes cleanly, so its absence below proves the close.
        Assert.True(File.Exists(DbPath + "-wal"));
        s.Dispose();
        Assert.False(File.Exists(DbPath + "-wal"));

        var again = Service();
        Assert.True(SignIn(again));
        Assert.Equal("kept", ReadBack(again));
    }

    [Fact]
    public void A_service_disposed_with_its_runtime_closes_its_database()
    {
        var path = DbPath;
        // The setup callback points the data path at the test folder, which is why the runtime's
        // own client ends up with the same database path. No test code disposes that client;
        // leaving the block has to do it through the host.
        using (var game = new HeadlessHost(setup: () => Application.SetPersistentDataPath(dir)))
        {
            var client = (LocalGamesService)GamesService.Client;
            Assert.Equal(path, client.DatabasePath);
            client.SignIn(_ => { });
            Assert.True(client.WaitForAnswers(Patience));
            Assert.True(File.Exists(path + "-wal"));
        }
        Assert.False(File.Exists(path + "-wal"));
    }

    public static TheoryData<string> DamagedStores => new() { "text", "noise", "damaged pages" };

    private byte[] Damaged(string kind)
    {
        switch (kind)
        {
            case "text":
                return "this is not a database"u8.ToArray();
            case "noise":
                var noise = new byte[8192];
                // A fixed seed gives the same bytes on each run, so a failure can be repeated.
                new System.Random(7).NextBytes(noise);
                return noise;
            default:
                // A real store whose pages after the first are overwritten.
                var s = Service();
                Assert.True(SignIn(s));
                Assert.Equal(SavedGameStatus.Success, Commit(s, "lost"));
                // Closing first folds the log into the main file, so the bytes read next are the
                // complete store.
                s.Dispose();
                var bytes = File.ReadAllBytes(DbPath);
                // The first 4096 bytes stay, so the file still starts with a valid SQLite header
                // and the damage lies further in. The cast keeps the low byte: index 4096 gives 0
                // and 4097 gives 31.
                for (int i = 4096; i < bytes.Length; i++) bytes[i] = (byte)(i * 31);
                File.Delete(DbPath);
                return bytes;
        }
    }

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_store_is_set_aside_with_one_line_and_made_anew(string kind)
    {
        var damaged = Damaged(kind);
        File.WriteAllBytes(DbPath, damaged);
        // Building the damaged file may itself use a service, so earlier lines are dropped before
        // warnings are counted.
        log.Clear();

        var s = Service();
        Assert.True(SignIn(s));
        Assert.Equal(SavedGameStatus.Success, Commit(s, "fresh"));
        Assert.Equal("fresh", ReadBack(s));

        var aside = Assert.Single(Directory.GetFiles(dir, LocalGamesService.DatabaseFileName + GamesStore.CorruptInfix + "*"));
        // The file set aside must hold the damaged bytes unchanged, so nothing that might be
        // rescued is lost.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var line = Assert.Single(log, l => l.level == Debug.Level.Warning);
        Assert.Contains(Path.GetFileName(aside), line.line);

        // The next start finds a sound store: nothing more is set aside.
        s.Dispose();
        var next = Service();
        Assert.True(SignIn(next));
        Assert.Equal("fresh", ReadBack(next));
        // SQLite's -wal and -shm companions would match the pattern too, so they are left out of
        // the count.
        Assert.Single(Directory.GetFiles(dir, "*" + GamesStore.CorruptInfix + "*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_store_another_process_holds_locked_answers_failure_without_blocking_and_recovers(bool lockedBeforeOpen)
    {
        var s = Service();
        // This first sign-in creates the tables, which the holder's INSERT below relies on in both
        // cases.
        Assert.True(SignIn(s));
        if (lockedBeforeOpen)
        {
            s.Dispose();
            s = Service();
        }

        using var holder = Connect(DbPath);
        // Before the store opens, the holder keeps even readers out; while it is open, its writes.
        if (lockedBeforeOpen) Scalar(holder, "PRAGMA locking_mode=EXCLUSIVE");
        // In WAL mode this alone blocks other writers but still lets readers in, so the case
        // before opening also needs the exclusive locking mode.
        Scalar(holder, "BEGIN EXCLUSIVE");
        Scalar(holder, "INSERT INTO profiles (name) VALUES ('holder')");
        log.Clear();

        if (lockedBeforeOpen) Assert.False(SignIn(s));
        else Assert.False(Report(s, 5));
        Assert.Contains(log, l => l.level == Debug.Level.Warning && l.line.StartsWith("games service:", StringComparison.Ordinal));

        Scalar(holder, "COMMIT");
        // In exclusive locking mode a connection keeps its file locks after COMMIT; only closing
        // it lets the service in.
        holder.Close();
        if (lockedBeforeOpen) Assert.True(SignIn(s));
        Assert.True(Report(s, 5));
        // A locked file must not be taken for a damaged one: nothing may have been set aside.
        Assert.Empty(Directory.GetFiles(dir, "*" + GamesStore.CorruptInfix + "*"));
    }
}
