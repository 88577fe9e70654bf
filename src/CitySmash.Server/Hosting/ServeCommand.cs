/*
 * Parses the command line, then brings up the parts in dependency order: directory lock, private
 * cluster, HTTP server. RunAsync holds this whole sequence and waits in it until shutdown.
 * Teardown runs in reverse, so the server is gone before its database stops, and the lock is let
 * go last. When a database is given, the lock and cluster steps are skipped and their variables
 * stay null, which the cleanup relies on.
 */
using System.Globalization;
using CitySmash.Server.Data;
using CitySmash.Server.Proof;

namespace CitySmash.Server.Hosting;

/// <summary>
/// <c>citysmash-server [--port P] [--data DIR] [--board ID[:proven]]… [--database CONN] [--listen ADDR]</c>:
/// starts a private PostgreSQL cluster in DIR (or uses the database given) and the server on it,
/// until Ctrl+C or SIGTERM stops both. With no board, the game's stage board is served, proven.
/// </summary>
public static class ServeCommand
{
    public const string Usage = "usage: citysmash-server [--port P] [--data DIR] [--board ID[:proven]]... [--database CONNECTION] [--listen ADDRESS]";

    /// <summary>
    /// Returns the process's exit code: 0 after a normal stop or for help, 1 when startup or
    /// serving fails with one of the expected exceptions, 2 for a bad command line, which also
    /// prints the usage.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter stdout, TextWriter stderr)
    {
        int port = 5080;
        string? data = null, database = null, listen = null;
        var boards = new List<BoardSpec>();
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Moves i onto the value, so the loop's own i++ then steps past it. When nothing
                // follows, i has not moved and the message names the option: a lone "--port" gives
                // "--port needs a value".
                string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--port":
                        var text = Value();
                        // NumberStyles.None accepts digits only, so "+80", "-1" and " 80" are
                        // refused along with 0 and 65536.
                        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port < 1 || port > 65535)
                            throw new FormatException($"--port takes a port from 1 to 65535, not '{text}'");
                        break;
                    case "--data": data = Value(); break;
                    case "--database": database = Value(); break;
                    case "--listen": listen = Value(); break;
                    case "--board": boards.Add(BoardSpec.Parse(Value())); break;
                    case "--help" or "-h": stdout.WriteLine(Usage); return 0;
                    default: throw new FormatException($"unexpected argument '{args[i]}'");
                }
            }
            if (data != null && database != null) throw new FormatException("--data and --database do not go together");
            if (boards.Count == 0) boards.Add(new BoardSpec(StageBoard.Id(), proven: true));
            if (boards.Select(b => b.id).Distinct().Count() != boards.Count) throw new FormatException("a board is named twice");
        }
        catch (FormatException e)
        {
            stderr.WriteLine($"citysmash-server: {e.Message}");
            stderr.WriteLine(Usage);
            return 2;
        }

        // Declared outside the try so that the finally block can release whatever was reached
        // before a failure.
        LocalCluster? cluster = null;
        FileStream? dirLock = null;
        try
        {
            if (database == null)
            {
                data = Path.GetFullPath(data ?? DefaultDataDirectory());
                Directory.CreateDirectory(data);
                // Must come before the cluster starts: LocalCluster stops a cluster it finds
                // running in the directory, so without the lock a second server would shut down
                // the first one's database.
                dirLock = LockDirectory(data);
                cluster = LocalCluster.Start(data);
                // Read only after Start, which picks a free port and makes the password on first
                // use.
                database = cluster.ConnectionString("citysmash");
            }
            var options = new ServerOptions
            {
                connectionString = database,
                port = port,
                listenAddress = listen ?? "127.0.0.1",
                boards = boards,
                proof = ScoreProofs.Default(),
            };
            // Disposed on leaving the try block, hence before the finally block stops the cluster
            // it queries.
            await using var server = await ServerApp.StartAsync(options, handleSignals: true);
            var served = string.Join(", ", boards.Select(b => b.proven ? b.id + " (proven)" : b.id));
            stdout.WriteLine($"citysmash-server {CitySmash.Platform.GameVersion.Text}: serving {server.address} (boards: {served}){(cluster != null ? $"; database in {data}" : "")}");
            stdout.WriteLine("Ctrl+C or SIGTERM stops it");
            await server.WaitForShutdownAsync();
            stdout.WriteLine("citysmash-server: stopping");
            return 0;
        }
        catch (Exception e) when (e is PostgresMissingException or InvalidOperationException or IOException or Npgsql.NpgsqlException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"citysmash-server: {e.Message}");
            return 1;
        }
        finally
        {
            cluster?.Dispose();
            dirLock?.Dispose();
            if (cluster != null) stdout.WriteLine("citysmash-server: database stopped");
        }
    }

    /// <summary>Where ./serve keeps its cluster when no --data is given: a directory the postgres user can reach when run as root.</summary>
    public static string DefaultDataDirectory()
    {
        if (Environment.UserName == "root") return "/var/lib/citysmash-server";
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        // An empty XDG_STATE_HOME counts as unset, giving .local/state under the user's home.
        if (string.IsNullOrEmpty(state)) state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(state, "citysmash-server");
    }

    private static FileStream LockDirectory(string dir)
    {
        try
        {
            // The open handle is the lock, not the file's existence: a serve.lock left behind by
            // an ended process does not block the next start.
            return new FileStream(Path.Combine(dir, "serve.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            throw new IOException($"{dir} is in use by another running server");
        }
    }
}
