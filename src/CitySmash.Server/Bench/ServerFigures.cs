/*
 * Turns one run of ServerBenchmark into four rows for the benchmark program, a rate and a latency
 * each for score posts and top-10 reads. When PostgreSQL is missing it writes a note and returns
 * an empty list, so the other figures can still be reported.
 */
using CitySmash.Server.Hosting;
using CitySmash.Tools;

namespace CitySmash.Server.Bench;

/// <summary>The server's figures for the benchmark program, or a line that says why they were skipped (PostgreSQL missing).</summary>
public static class ServerFigures
{
    public static IReadOnlyList<BenchRunner.Figure> Measure(TextWriter notes)
    {
        (double postRps, double postP99Ms, double topRps, double topP99Ms) r;
        try
        {
            r = ServerBenchmark.Measure();
        }
        catch (PostgresMissingException e)
        {
            // Only the missing installation is treated as a skip; any other failure of the run
            // goes on to the caller.
            notes.WriteLine($"server figures skipped: {e.Message}");
            return [];
        }
        var on = $"{ServerBenchmark.Clients} clients, board of {ServerBenchmark.BoardPlayers:N0}";
        return
        [
            new($"server score posts a second ({on})", r.postRps, "req/s", "figure", "server.scorePost.rps"),
            new("server score post, 99th-percentile latency", r.postP99Ms, "ms", "figure", "server.scorePost.p99Ms"),
            new($"server top-10 reads a second ({on})", r.topRps, "req/s", "figure", "server.top10.rps"),
            new("server top-10 read, 99th-percentile latency", r.topP99Ms, "ms", "figure", "server.top10.p99Ms"),
        ];
    }
}
