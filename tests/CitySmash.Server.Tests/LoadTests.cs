/*
 * Posts 1000 scores from 40 players in parallel and compares the board with bests and ranks worked
 * out beforehand in memory. Post i belongs to player i % 40, so each sends 25.
 */
namespace CitySmash.Server.Tests;

/// <summary>Many players posting at once: no score is lost and every rank is exact.</summary>
public class LoadTests
{
    private const int PlayerCount = 40;
    private const int PostCount = 1000;

    [Fact]
    public async Task Forty_players_posting_a_thousand_scores_at_once_lose_none_and_rank_exactly()
    {
        await using var server = await TestServer.StartAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, PlayerCount).Select(i => server.RegisterAsync($"load {i}")));
        // A fixed seed repeats the same scores from run to run; only the timing varies.
        var random = new Random(16);
        // Scores from a narrow range, so that many players tie.
        var posts = Enumerable.Range(0, PostCount).Select(i => (player: i % PlayerCount, score: (long)random.Next(0, 300))).ToList();
        var best = new long[PlayerCount];
        // Starts below the lowest possible score, so that a 0 counts as a best.
        Array.Fill(best, -1);
        foreach (var (p, s) in posts) best[p] = Math.Max(best[p], s);

        using var go = new ManualResetEventSlim();
        var senders = Enumerable.Range(0, PlayerCount).Select(p => Task.Run(async () =>
        {
            // Holds the senders back until all the tasks have been created, so that their posts
            // overlap.
            go.Wait();
            foreach (var (_, score) in posts.Where(x => x.player == p))
            {
                var row = TestServer.Row(await server.PostScoreAsync(players[p].token, score));
                // One player's posts go out in turn, so the best answered can never be below the
                // score just sent.
                Assert.True(row.score >= score);
            }
        })).ToList();
        go.Set();
        await Task.WhenAll(senders);

        long Rank(int p) => 1 + best.Count(b => b > best[p]);
        var top = await server.TopAsync(count: 100);
        Assert.Equal(PlayerCount, top.Count);
        // Compared by id because the order within a tie depends on timing; the descending order is
        // checked separately below.
        Assert.Equal(Enumerable.Range(0, PlayerCount).Select(p => (players[p].id, best[p], Rank(p))).OrderBy(x => x.id),
            top.Select(r => (r.id, r.score, r.rank)).OrderBy(x => x.id));
        Assert.Equal(top.OrderByDescending(r => r.score).Select(r => r.score), top.Select(r => r.score));
        for (int p = 0; p < PlayerCount; p++)
        {
            using var answer = await server.http.GetAsync($"v1/leaderboards/open/players/{players[p].id}");
            Assert.Equal((Rank(p), players[p].id, $"load {p}", best[p]), TestServer.Row(await TestServer.Json(answer)));
        }
    }
}
