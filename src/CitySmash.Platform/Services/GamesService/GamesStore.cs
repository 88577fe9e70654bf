using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace CitySmash.Platform;

/// <summary>
/// The local games service's SQLite database: one connection for the store's life, in WAL mode,
/// its tables made once, and every piece of work carried out in order on one worker thread, so no
/// frame ever waits for the disk. A database another process holds locked fails the work after a
/// short wait (on the worker); a damaged one is set aside under a time-stamped name and made anew.
/// </summary>
internal sealed class GamesStore : IDisposable
{
    /// <summary>How long a piece of work waits for a database another process holds locked, in whole seconds (SQLite's busy wait).</summary>
    public const int LockWaitSeconds = 1;

    public const string CorruptInfix = ".corrupt-";

    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS profiles (id INTEGER PRIMARY KEY, name TEXT NOT NULL UNIQUE);" +
        "CREATE TABLE IF NOT EXISTS saved_games (profile_id INTEGER NOT NULL REFERENCES profiles(id), name TEXT NOT NULL," +
        " data BLOB NOT NULL, played_ms INTEGER NOT NULL, modified_utc TEXT NOT NULL, PRIMARY KEY (profile_id, name));" +
        "CREATE TABLE IF NOT EXISTS scores (leaderboard TEXT NOT NULL, profile_id INTEGER NOT NULL REFERENCES profiles(id)," +
        " score INTEGER NOT NULL, reported_utc TEXT NOT NULL, PRIMARY KEY (leaderboard, profile_id));";

    private readonly object gate = new();
    private readonly BlockingCollection<Action> queue = new();
    private Thread? worker;
    private bool disposed;
    private SqliteConnection? db;
    private int pending;

    public GamesStore(string path) => this.path = path;

    public string path { get; }

    /// <summary>Connections opened so far (one for the store's life unless the database had to be made anew).</summary>
    internal int connectionsOpened { get; private set; }

    /// <summary>How many times the tables were made.</summary>
    internal int schemaRuns { get; private set; }

    /// <summary>The worker thread's id, 0 before the first piece of work.</summary>
    internal int workerThreadId { get; private set; }

    /// <summary>The journal mode SQLite reported when the connection was opened.</summary>
    internal string journalMode { get; private set; } = "";

    /// <summary>Pieces of work submitted and not yet answered.</summary>
    public int Pending => Volatile.Read(ref pending);

    /// <summary>
    /// Carries out a piece of work on the worker and posts its result (or its failure) to the
    /// runtime, which runs it on its frame thread at the start of a later frame. Returns at once.
    /// </summary>
    public void Submit<T>(Runtime answerTo, Func<SqliteConnection, T> work, Action<T> answer, Action<Exception> failed)
    {
        Interlocked.Increment(ref pending);
        if (!Enqueue(() =>
            {
                try
                {
                    var result = Attempt(work, answerTo);
                    answerTo.Post(() => answer(result));
                }
                catch (Exception e)
                {
                    answerTo.Post(() => failed(e));
                }
                finally
                {
                    Interlocked.Decrement(ref pending);
                }
            }))
        {
            Interlocked.Decrement(ref pending);
            answerTo.Post(() => failed(new ObjectDisposedException(nameof(GamesStore))));
        }
    }

    /// <summary>Carries out a piece of work on the worker and waits for it: for tools and tests, never for a frame.</summary>
    public T RunAndWait<T>(Func<SqliteConnection, T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var log = Runtime.CurrentOrNull;
        if (!Enqueue(() =>
            {
                try { done.SetResult(Attempt(work, log)); }
                catch (Exception e) { done.SetException(e); }
            }))
            throw new ObjectDisposedException(nameof(GamesStore));
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Waits until every piece of work submitted before the call has been carried out and answered.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        // Not disposed here: the worker may set it after a wait that gave up.
        var done = new ManualResetEventSlim();
        if (!Enqueue(done.Set)) return true;
        return done.Wait(timeout);
    }

    /// <summary>Lets the worker finish the work already queued, then closes the connection (which folds the WAL back into the file).</summary>
    public void Dispose()
    {
        Thread? running;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            queue.CompleteAdding();
            running = worker;
        }
        if (running == null) queue.Dispose();
        else running.Join();
    }

    private bool Enqueue(Action job)
    {
        lock (gate)
        {
            if (disposed) return false;
            if (worker == null)
            {
                worker = new Thread(Work) { IsBackground = true, Name = "games store" };
                worker.Start();
            }
            queue.Add(job);
            return true;
        }
    }

    private void Work()
    {
        workerThreadId = Environment.CurrentManagedThreadId;
        foreach (var job in queue.GetConsumingEnumerable()) job();
        db?.Dispose();
        db = null;
        queue.Dispose();
    }

    private T Attempt<T>(Func<SqliteConnection, T> work, Runtime? log)
    {
        try
        {
            return work(Open());
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            SetAside(e, log);
            return work(Open());
        }
    }

    private SqliteConnection Open()
    {
        if (db != null) return db;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = LockWaitSeconds,
        }.ToString());
        try
        {
            connection.Open();
            connectionsOpened++;
            journalMode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode=WAL"), CultureInfo.InvariantCulture) ?? "";
            // In WAL mode a commit is safe against a crash of the game with the normal sync level.
            Scalar(connection, "PRAGMA synchronous=NORMAL");
            Scalar(connection, Schema);
            schemaRuns++;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        db = connection;
        return connection;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>SQLITE_CORRUPT or SQLITE_NOTADB: the file is not a database SQLite can use.</summary>
    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 or 26;

    private void SetAside(SqliteException e, Runtime? log)
    {
        db?.Dispose();
        db = null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + CorruptInfix + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + CorruptInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, aside);
        // A journal of the damaged file must not be played into the new one.
        foreach (var companion in Companions)
            if (File.Exists(path + companion)) File.Move(path + companion, aside + companion);
        var line = $"games service: the store {Path.GetFileName(path)} is damaged (SQLite error {e.SqliteErrorCode}); kept it as {Path.GetFileName(aside)} and made a new one";
        if (log != null) log.Post(() => Debug.LogWarning(line));
        else Console.Error.WriteLine("warning: " + line);
    }
}
