/*
 * Exercises the leaderboard endpoints over HTTP. Each test starts a server, registers players for
 * their tokens, posts scores and reads them back through the top list or a player's own row. Rows
 * are compared as rank, id, name and score, where the rank is one more than the number of better
 * scores. The rest covers refusals: bad counts, unknown boards or players and malformed scores.
 */
using System.Net;
using CitySmash.Server.Data;

namespace CitySmash.Server.Tests;

/// <summary>The boards: the best is kept, ranks count better scores, ties share a rank and keep who came first.</summary>
public class LeaderboardApiTests
{
    [Fact]
    public async Task A_players_best_is_kept_and_the_answer_is_their_row()
    {
        await using var server = await TestServer.StartAsync();
        var (ann, token) = await server.RegisterAsync("Ann");
        var (_, bob) = await server.RegisterAsync("Bob");
        await server.PostScoreAsync(bob, 8);
        // Each entry is the score posted, then the best and rank expected, against Bob's 8. A 3
        // after a 5 leaves the best at 5; an 8 ties Bob and shares rank 1; a 0 is accepted but
        // changes nothing.
        foreach (var (score, best, rank) in new[] { (5L, 5L, 2L), (3L, 5L, 2L), (8L, 8L, 1L), (12L, 12L, 1L), (0L, 12L, 1L) })
        {
            var row = TestServer.Row(await server.PostScoreAsync(token, score));
            Assert.Equal((rank, ann, "Ann", best), row);
        }
        // Reading the row needs no token and gives what the last post answered.
        using var answer = await server.http.GetAsync($"v1/leaderboards/open/players/{ann}");
        Assert.Equal((1L, ann, "Ann", 12L), TestServer.Row(await TestServer.Json(answer)));
    }

    [Fact]
    public async Task Ties_share_a_rank_and_the_first_to_reach_a_score_comes_first()
    {
        await using var server = await TestServer.StartAsync();
        var names = new[] { "A", "B", "C", "D", "E", "F" };
        var tokens = new Dictionary<string, (long id, string token)>();
        foreach (var n in names) tokens[n] = await server.RegisterAsync(n);
        // In this order: A and C tie at 10, B and D at 20 (B first); E reaches 20 later by a raise; F is alone at 5.
        foreach (var (name, score) in new[] { ("A", 10L), ("B", 20L), ("C", 10L), ("E", 15L), ("D", 20L), ("F", 5L), ("E", 20L), ("A", 9L) })
            await server.PostScoreAsync(tokens[name].token, score);

        var top = await server.TopAsync();
        // Ties are ordered by when the best was reached: E posted 15 before D's 20 but got to 20
        // after it, so E follows D. A's late 9 is no raise, so A keeps its place before C.
        Assert.Equal(new[] { "B", "D", "E", "A", "C", "F" }, top.Select(r => r.name));
        // Three players at 20 share rank 1, so the next rank is 1 + 3 = 4, and F, with five
        // better, is 6.
        Assert.Equal(new long[] { 1, 1, 1, 4, 4, 6 }, top.Select(r => r.rank));
        Assert.Equal(new long[] { 20, 20, 20, 10, 10, 5 }, top.Select(r => r.score));
        foreach (var row in top)
        {
            using var answer = await server.http.GetAsync($"v1/leaderboards/open/players/{row.id}");
            Assert.Equal(row, TestServer.Row(await TestServer.Json(answer)));
        }
        // The first two: ranks come from the whole board, not from the rows shown.
        Assert.Equal(new[] { (1L, "B"), (1L, "D") }, (await server.TopAsync(count: 2)).Select(r => (r.rank, r.name)));
        // The cut falls between A and C, who tie; A's rank is still 4.
        Assert.Equal(new long[] { 1, 1, 1, 4 }, (await server.TopAsync(count: 4)).Select(r => r.rank));
    }

    /// <summary>
    /// Without a count the answer has 10 rows, and 100 is the largest count taken. The 120 players
    /// are more than any count asked here, so the number of rows shows the limit and not a shortage
    /// of players.
    /// </summary>
    [Theory]
    [InlineData(null, 10)]
    [InlineData(1, 1)]
    [InlineData(100, 100)]
    [InlineData(37, 37)]
    public async Task Top_answers_the_count_asked_best_first(int? count, int expected)
    {
        await using var server = await TestServer.StartAsync();
        for (int i = 0; i < 120; i++)
        {
            var (_, token) = await server.RegisterAsync($"p{i}");
            // 7919 shares no factor with 1000, so the 120 scores are all different and come out of
            // order (0, 919, 838, ...); registration order cannot pass for ranking.
            await server.PostScoreAsync(token, (i * 7919) % 1000);
        }
        var top = await server.TopAsync(count: count);
        Assert.Equal(expected, top.Count);
        Assert.Equal(top.OrderByDescending(r => r.score).Select(r => r.score), top.Select(r => r.score));
        Assert.Equal(Enumerable.Range(0, 120).Max(i => (i * 7919) % 1000), top[0].score);
    }

    /// <summary>
    /// 0 and 101 are the nearest values outside 1 to 100. A bad count is refused, not clamped or
    /// replaced by the default, and so are an empty one and one given twice.
    /// </summary>
    [Theory]
    [InlineData("?count=0")]
    [InlineData("?count=101")]
    [InlineData("?count=-5")]
    [InlineData("?count=ten")]
    [InlineData("?count=")]
    [InlineData("?count=1&count=2")]
    public async Task Top_refuses_a_count_out_of_range(string query)
    {
        await using var server = await TestServer.StartAsync();
        using var answer = await server.http.GetAsync("v1/leaderboards/open/top" + query);
        await TestServer.AssertError(answer, HttpStatusCode.BadRequest);
    }

    [Fact]
    public async Task An_unknown_board_or_player_is_404()
    {
        await using var server = await TestServer.StartAsync();
        var (ann, token) = await server.RegisterAsync("Ann");
        var (bob, _) = await server.RegisterAsync("Bob");
        await server.PostScoreAsync(token, 3);
        // The token is valid, so the 404 is about the board alone.
        using (var a = await server.SendAsync(HttpMethod.Post, "v1/leaderboards/nope/scores", new { score = 1 }, token)) await TestServer.AssertError(a, HttpStatusCode.NotFound);
        using (var a = await server.http.GetAsync("v1/leaderboards/nope/top")) await TestServer.AssertError(a, HttpStatusCode.NotFound);
        using (var a = await server.http.GetAsync($"v1/leaderboards/nope/players/{ann}")) await TestServer.AssertError(a, HttpStatusCode.NotFound);
        // Bob exists but has no score on this board, which answers the same as an id nobody has.
        using (var a = await server.http.GetAsync($"v1/leaderboards/open/players/{bob}")) await TestServer.AssertError(a, HttpStatusCode.NotFound);
        using (var a = await server.http.GetAsync("v1/leaderboards/open/players/999999")) await TestServer.AssertError(a, HttpStatusCode.NotFound);
        // An id that is not a number is also a 404, not a 400.
        using (var a = await server.http.GetAsync("v1/leaderboards/open/players/x'or'1")) await TestServer.AssertError(a, HttpStatusCode.NotFound);
    }

    /// <summary>
    /// The large number is 2^64, beyond what a long holds. The two replay cases have a good score,
    /// so they show that a replay of the wrong type or with invalid base64 refuses the whole post.
    /// </summary>
    [Theory]
    [InlineData("{\"score\":-1}")]
    [InlineData("{\"score\":2.5}")]
    [InlineData("{\"score\":\"7\"}")]
    [InlineData("{\"score\":18446744073709551616}")]
    [InlineData("{}")]
    [InlineData("{\"score\":3,\"replay\":5}")]
    [InlineData("{\"score\":3,\"replay\":\"%%%\"}")]
    [InlineData("7")]
    public async Task A_malformed_score_is_refused_and_changes_nothing(string body)
    {
        await using var server = await TestServer.StartAsync();
        var (_, token) = await server.RegisterAsync("Ann");
        using (var answer = await server.SendAsync(HttpMethod.Post, "v1/leaderboards/open/scores", body, token))
            await TestServer.AssertError(answer, HttpStatusCode.BadRequest);
        // Ann posted nothing else, so an empty board shows that the refused body left no row.
        Assert.Empty(await server.TopAsync());
    }

    [Fact]
    public async Task Boards_keep_their_scores_apart()
    {
        // Neither board asks for proof. Ann's 30 on the second must not raise her 10 on the first,
        // and Bob must not appear on the second.
        await using var server = await TestServer.StartAsync(null, null, new BoardSpec("one", false), new BoardSpec("two", false));
        var (_, ann) = await server.RegisterAsync("Ann");
        var (_, bob) = await server.RegisterAsync("Bob");
        await server.PostScoreAsync(ann, 10, "one");
        await server.PostScoreAsync(bob, 20, "one");
        await server.PostScoreAsync(ann, 30, "two");
        Assert.Equal(new[] { ("Bob", 20L), ("Ann", 10L) }, (await server.TopAsync("one")).Select(r => (r.name, r.score)));
        Assert.Equal(new[] { ("Ann", 30L) }, (await server.TopAsync("two")).Select(r => (r.name, r.score)));
    }
}
