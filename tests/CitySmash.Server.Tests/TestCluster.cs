using CitySmash.Server.Hosting;

namespace CitySmash.Server.Tests;

/// <summary>
/// The one private PostgreSQL cluster of a test run, on loopback in a temporary directory, made
/// on first use and stopped when the run ends. Each test makes a database of its own in it.
/// </summary>
public static class TestCluster
{
    private static readonly Lazy<LocalCluster> shared = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static int databases;

    public static LocalCluster Shared => shared.Value;

    /// <summary>A connection string to a database no other test uses (the server makes it).</summary>
    /// <remarks>The name is at most 55 characters, inside PostgreSQL's 63, whatever the process id.</remarks>
    public static string NewDatabase(int maxPoolSize = 20) =>
        Shared.ConnectionString($"t{Environment.ProcessId}_{Interlocked.Increment(ref databases)}_{Guid.NewGuid():N}", maxPoolSize);

    /// <summary>A temporary directory the postgres user can reach (a test run as root runs the cluster as that user).</summary>
    public static string NewDirectory(string label)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"citysmash-{label}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static LocalCluster Start()
    {
        SweepStopped();
        var dir = NewDirectory("tests-pg");
        var cluster = LocalCluster.Start(dir, durable: false, maxConnections: 400);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            cluster.Dispose();
            TryDelete(dir);
        };
        return cluster;
    }

    /// <summary>
    /// Removes the clusters of earlier runs that stopped but could not remove their files (a test
    /// process is sometimes ended before its exit handlers finish): stopped ones only (no
    /// postmaster.pid), and only when old enough that no run is still making them.
    /// </summary>
    private static void SweepStopped()
    {
        foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), "citysmash-tests-pg-*"))
        {
            if (File.Exists(Path.Combine(dir, "pgdata", "postmaster.pid"))) continue;
            if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(dir) < TimeSpan.FromMinutes(30)) continue;
            TryDelete(dir);
        }
    }

    public static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
