using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;

namespace CitySmash.Server.Hosting;

/// <summary>
/// A private PostgreSQL cluster in a directory of its own, listening on loopback only: made with
/// initdb on first use, started and stopped with pg_ctl. PostgreSQL refuses to run as root, so
/// when this process is root the cluster's files belong to the postgres user and its programs run
/// as that user. The cluster's password (scram) is made at first use and kept in the directory.
/// </summary>
public sealed class LocalCluster : IDisposable
{
    private const string SuperUser = "citysmash";
    private const string ServiceUser = "postgres";

    private readonly string bin;
    private readonly string dataDir;
    private readonly string logFile;
    private readonly string passwordFile;
    private readonly bool asServiceUser;
    private bool running;

    /// <summary>The directory that holds the cluster, its log and its password.</summary>
    public string directory { get; }

    /// <summary>The loopback port the cluster listens on once started.</summary>
    public int port { get; private set; }

    private LocalCluster(string directory, string bin)
    {
        this.directory = directory;
        this.bin = bin;
        dataDir = Path.Combine(directory, "pgdata");
        logFile = Path.Combine(directory, "postgres.log");
        passwordFile = Path.Combine(directory, "pg-password");
        asServiceUser = Environment.UserName == "root" || IsRoot();
    }

    /// <summary>
    /// Makes the cluster in <paramref name="directory"/> unless it is there already, and starts it on
    /// <paramref name="port"/> (0: a free one). <paramref name="durable"/> off trades crash safety for
    /// speed (tests and benchmarks only).
    /// </summary>
    public static LocalCluster Start(string directory, int port = 0, bool durable = true, int maxConnections = 200)
    {
        var cluster = new LocalCluster(Path.GetFullPath(directory), FindBin());
        try
        {
            cluster.Init();
            cluster.Run(port == 0 ? FreePort() : port, durable, maxConnections);
            return cluster;
        }
        catch
        {
            cluster.Dispose();
            throw;
        }
    }

    /// <summary>The connection string of one database of the cluster (the server makes it when missing).</summary>
    public string ConnectionString(string database, int maxPoolSize = 50) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = port,
        Username = SuperUser,
        Password = File.ReadAllText(passwordFile).Trim(),
        Database = database,
        MaxPoolSize = maxPoolSize,
    }.ConnectionString;

    /// <summary>Where PostgreSQL's programs are: CITYSMASH_PG_BIN, else the newest /usr/lib/postgresql/N/bin, else the PATH.</summary>
    public static string FindBin()
    {
        var given = Environment.GetEnvironmentVariable("CITYSMASH_PG_BIN");
        if (!string.IsNullOrEmpty(given) && File.Exists(Path.Combine(given, "initdb"))) return given;
        if (Directory.Exists("/usr/lib/postgresql"))
        {
            var newest = Directory.GetDirectories("/usr/lib/postgresql")
                .Select(d => (dir: Path.Combine(d, "bin"), version: int.TryParse(Path.GetFileName(d), out var v) ? v : -1))
                .Where(d => File.Exists(Path.Combine(d.dir, "initdb")))
                .OrderByDescending(d => d.version)
                .FirstOrDefault();
            if (newest.dir != null) return newest.dir;
        }
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, "initdb"))) return dir;
        throw new PostgresMissingException("PostgreSQL is not installed (no initdb in /usr/lib/postgresql/*/bin or on the PATH): install the postgresql package");
    }

    private void Init()
    {
        Directory.CreateDirectory(directory);
        if (File.Exists(Path.Combine(dataDir, "PG_VERSION")) && File.Exists(passwordFile)) return;
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(passwordFile, Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant() + "\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(dataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.SetUnixFileMode(passwordFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        if (asServiceUser)
        {
            Exec("chown", [$"{ServiceUser}:{ServiceUser}", dataDir, passwordFile], asService: false);
            // The service user must reach the directory through every parent (a home of mode 700 does not let it).
            if (Exec("test", ["-w", dataDir], asService: true, check: false) != 0)
                throw new PostgresMissingException($"the {ServiceUser} user cannot reach {directory}: choose a data directory it can, e.g. under /var/lib or /tmp");
        }
        Exec(Path.Combine(bin, "initdb"), ["-D", dataDir, "-U", SuperUser, "--pwfile", passwordFile, "--auth", "scram-sha-256",
            "-E", "UTF8", "--locale", "C", "--no-instructions"], asService: asServiceUser);
    }

    private void Run(int port, bool durable, int maxConnections)
    {
        // A cluster left running by a process that was killed is stopped first, so it listens where asked.
        if (Exec(Path.Combine(bin, "pg_ctl"), ["-D", dataDir, "status"], asService: asServiceUser, check: false) == 0)
            Exec(Path.Combine(bin, "pg_ctl"), ["-D", dataDir, "-m", "fast", "-w", "stop"], asService: asServiceUser);
        var settings = $"-c port={port} -c listen_addresses=127.0.0.1 -c unix_socket_directories='' -c max_connections={maxConnections}";
        if (!durable) settings += " -c fsync=off -c synchronous_commit=off -c full_page_writes=off";
        if (asServiceUser && !File.Exists(logFile))
        {
            File.WriteAllText(logFile, "");
            Exec("chown", [$"{ServiceUser}:{ServiceUser}", logFile], asService: false);
        }
        Exec(Path.Combine(bin, "pg_ctl"), ["-D", dataDir, "-l", logFile, "-w", "-t", "60", "-o", settings, "start"], asService: asServiceUser);
        running = true;
        this.port = port;
    }

    /// <summary>Stops the cluster (a fast shutdown: sessions end, nothing is lost).</summary>
    public void Stop()
    {
        if (!running) return;
        running = false;
        Exec(Path.Combine(bin, "pg_ctl"), ["-D", dataDir, "-m", "fast", "-w", "-t", "60", "stop"], asService: asServiceUser, check: false);
    }

    public void Dispose() => Stop();

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static bool IsRoot()
    {
        try
        {
            return File.ReadLines("/proc/self/status").Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1] == "0");
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Runs a program (as the service user when asked), returning its exit code; with <paramref name="check"/> a failure throws with its output.</summary>
    private int Exec(string program, string[] args, bool asService, bool check = true)
    {
        var start = new ProcessStartInfo
        {
            FileName = asService ? "runuser" : program,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = "/",
        };
        if (asService)
        {
            foreach (var a in new[] { "-u", ServiceUser, "--", program }) start.ArgumentList.Add(a);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (check && p.ExitCode != 0)
        {
            var said = (stderr.Result + stdout.Result).Trim();
            var tail = File.Exists(logFile) && Path.GetFileName(program) == "pg_ctl" ? "\n" + string.Join("\n", File.ReadLines(logFile).TakeLast(5)) : "";
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({p.ExitCode}): {said}{tail}");
        }
        return p.ExitCode;
    }
}
