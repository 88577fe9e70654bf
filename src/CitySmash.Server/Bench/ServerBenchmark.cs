using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using CitySmash.Server.Data;
using CitySmash.Server.Hosting;
using Npgsql;

namespace CitySmash.Server.Bench;

/// <summary>
/// The server's figures: requests a second and the 99th-percentile latency of a score post and of
/// a top-10 read, from 40 clients at once against one instance over HTTP on loopback, on a board
/// of 10,000 players, with a private cluster that commits durably as ./serve's does. The clients
/// run in the same process as the server, so the figures include their cost.
/// </summary>
public static class ServerBenchmark
{
    public const int BoardPlayers = 10_000;
    public const int Clients = 40;

    /// <summary>What was measured: requests a second and the 99th-percentile latency in ms of each call.</summary>
    public sealed record Result(double postRps, double postP99Ms, double topRps, double topP99Ms);

    /// <summary>Runs the measure; throws <see cref="PostgresMissingException"/> when PostgreSQL is not installed.</summary>
    public static Result Measure(int postsPerClient = 100, int readsPerClient = 200) => MeasureAsync(postsPerClient, readsPerClient).GetAwaiter().GetResult();

    private static async Task<Result> MeasureAsync(int postsPerClient, int readsPerClient)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"citysmash-bench-pg-{Guid.NewGuid():N}");
        try
        {
            using var cluster = LocalCluster.Start(dir);
            var conn = cluster.ConnectionString("bench", maxPoolSize: 64);
            await using var server = await ServerApp.StartAsync(new ServerOptions
            {
                connectionString = conn,
                port = 0,
                boards = [new BoardSpec("bench", false)],
                consoleLog = false,
            });
            await FillBoardAsync(conn);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = server.address };
            var tokens = new List<string>();
            for (int i = 0; i < Clients; i++)
            {
                using var made = await http.PostAsJsonAsync("v1/players", new { name = $"bench {i}" });
                var body = await made.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>();
                tokens.Add(body.GetProperty("token").GetString()!);
            }

            var random = new Random(40);
            Func<int, int, Task> post = async (client, n) =>
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "v1/leaderboards/bench/scores")
                {
                    Content = JsonContent.Create(new { score = n * 37 % 5000 + client }),
                };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[client]);
                using var answer = await http.SendAsync(request);
                if (answer.StatusCode != HttpStatusCode.Created) throw new InvalidOperationException($"a score post answered {answer.StatusCode}");
            };
            Func<int, int, Task> top = async (_, _) =>
            {
                using var answer = await http.GetAsync("v1/leaderboards/bench/top?count=10");
                if (answer.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException($"a top-10 read answered {answer.StatusCode}");
                await answer.Content.ReadAsByteArrayAsync();
            };
            // Warm: the JIT, the connection pools and the database's caches.
            await RunAsync(post, 20);
            await RunAsync(top, 20);
            var (postRps, postP99) = await RunAsync(post, postsPerClient);
            var (topRps, topP99) = await RunAsync(top, readsPerClient);
            return new Result(postRps, postP99, topRps, topP99);
        }
        finally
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

    /// <summary>Every client makes its calls one after another, all clients at once: requests a second over the whole, and the 99th percentile.</summary>
    private static async Task<(double rps, double p99Ms)> RunAsync(Func<int, int, Task> call, int perClient)
    {
        var latencies = new double[Clients * perClient];
        var wall = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
        {
            for (int n = 0; n < perClient; n++)
            {
                var start = Stopwatch.GetTimestamp();
                await call(c, n);
                latencies[c * perClient + n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        })));
        wall.Stop();
        Array.Sort(latencies);
        var p99 = latencies[Math.Min(latencies.Length - 1, (int)Math.Ceiling(latencies.Length * 0.99) - 1)];
        return (latencies.Length / wall.Elapsed.TotalSeconds, p99);
    }

    /// <summary>A board of <see cref="BoardPlayers"/> players, written straight to the database.</summary>
    private static async Task FillBoardAsync(string conn)
    {
        await using var db = NpgsqlDataSource.Create(conn);
        await using var cmd = db.CreateCommand("""
            with made as (
                insert into players (name, token_selector, token_hash)
                select 'filler ' || g, 'filler-' || g, '\x00'::bytea from generate_series(1, $1) g
                returning id
            )
            insert into scores (board, player_id, score, reached)
            select 'bench', id, (id * 7919) % 6000, nextval('score_order') from made
            """);
        cmd.Parameters.AddWithValue(BoardPlayers);
        await cmd.ExecuteNonQueryAsync();
        await using var analyze = db.CreateCommand("analyze");
        await analyze.ExecuteNonQueryAsync();
    }
}
