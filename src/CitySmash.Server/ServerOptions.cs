using CitySmash.Server.Data;
using CitySmash.Server.Proof;

namespace CitySmash.Server;

/// <summary>How one server instance runs: its database, where it listens, the boards it serves and how replays are proven.</summary>
public sealed class ServerOptions
{
    /// <summary>The Npgsql connection string of the one database every instance shares.</summary>
    public required string connectionString;

    /// <summary>The address and port to listen on (port 0 picks a free one).</summary>
    public string listenAddress = "127.0.0.1";
    public int port = 5080;

    public IReadOnlyList<BoardSpec> boards = [];

    /// <summary>The proof of proven boards; null refuses every proven score as unprovable here.</summary>
    public IScoreProof? proof;

    /// <summary>Replays re-run at once by this instance, and how long a replay waits for its turn.</summary>
    public int maxConcurrentProofs = Math.Max(1, Environment.ProcessorCount / 2);
    public TimeSpan proofQueueWait = TimeSpan.FromSeconds(30);

    /// <summary>The largest saved game, in bytes.</summary>
    public int maxSaveBytes = 1 << 20;

    /// <summary>The largest replay, in bytes.</summary>
    public int maxReplayBytes = 256 << 10;

    /// <summary>Writes request lines and warnings to the console (off in tests).</summary>
    public bool consoleLog = true;
}
