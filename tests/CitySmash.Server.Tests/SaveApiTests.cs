/*
 * Writes and reads saves through the HTTP API and checks which copy the server keeps. Put returns
 * the copy held after the write, which can be the stored one and not the one just offered; Get
 * returns the held copy, or null for a 404. Tests that need a refused or oversized body call
 * SendAsync themselves, because Put insists on a 200. A save belongs to one player and one name,
 * and a new copy replaces it only with a longer played time.
 */
using System.Net;

namespace CitySmash.Server.Tests;

/// <summary>Saved games: the longer played time wins, each player sees only their own, and the limits.</summary>
public class SaveApiTests
{
    private static string B64(string text) => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text));

    private static async Task<(long playedMs, string data)> Put(TestServer server, string token, long playedMs, string data, string name = "save")
    {
        // The name is one segment of the path, so spaces and quotes in it have to be escaped:
        // "slot 2" is sent as "slot%202".
        using var answer = await server.SendAsync(HttpMethod.Put, $"v1/saves/{Uri.EscapeDataString(name)}", new { playedMs, data = B64(data) }, token);
        // An offer that loses to the stored copy is still answered with 200; the caller learns the
        // outcome from the body.
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var body = await TestServer.Json(answer);
        return (body.GetProperty("playedMs").GetInt64(), System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(body.GetProperty("data").GetString()!)));
    }

    private static async Task<(long playedMs, string data)?> Get(TestServer server, string token, string name = "save")
    {
        using var answer = await server.SendAsync(HttpMethod.Get, $"v1/saves/{Uri.EscapeDataString(name)}", token: token);
        // Only a 404 with a proper error body becomes null; any other failure stops the test at
        // the status check below.
        if (answer.StatusCode == HttpStatusCode.NotFound)
        {
            await TestServer.AssertError(answer, HttpStatusCode.NotFound);
            return null;
        }
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var body = await TestServer.Json(answer);
        return (body.GetProperty("playedMs").GetInt64(), System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(body.GetProperty("data").GetString()!)));
    }

    /// <summary>
    /// Equal times keep the stored copy, as the 150 row shows. The last row differs by 1 at the top
    /// of the long range, where a double would round both times to the same value.
    /// </summary>
    [Theory]
    // stored played time, offered played time, the copy kept
    [InlineData(100, 200, "offered")]
    [InlineData(200, 100, "stored")]
    [InlineData(150, 150, "stored")]
    [InlineData(0, 1, "offered")]
    [InlineData(long.MaxValue - 1, long.MaxValue, "offered")]
    public async Task The_copy_with_the_longer_played_time_is_kept(long stored, long offered, string kept)
    {
        await using var server = await TestServer.StartAsync();
        var (_, token) = await server.RegisterAsync("Ann");
        // The first write has nothing to compete with, so it is kept even with a played time of 0.
        Assert.Equal((stored, "stored"), await Put(server, token, stored, "stored"));
        var expected = kept == "stored" ? (stored, "stored") : (offered, "offered");
        Assert.Equal(expected, await Put(server, token, offered, "offered"));
        Assert.Equal(expected, await Get(server, token));
    }

    [Fact]
    public async Task A_player_never_sees_or_changes_another_players_save()
    {
        await using var server = await TestServer.StartAsync();
        var (_, ann) = await server.RegisterAsync("Ann");
        var (_, bob) = await server.RegisterAsync("Bob");
        await Put(server, ann, 1000, "ann's record");
        // Asked before Bob has written anything: Ann's save under the same name must look to him
        // like no save at all.
        Assert.Null(await Get(server, bob));
        // Bob's own save of the same name, with a longer played time, is his alone.
        Assert.Equal((5000L, "bob's record"), await Put(server, bob, 5000, "bob's record"));
        Assert.Equal((1000L, "ann's record"), await Get(server, ann));
        Assert.Equal((5000L, "bob's record"), await Get(server, bob));
    }

    [Fact]
    public async Task Saves_are_kept_apart_by_name_and_a_missing_one_is_404()
    {
        await using var server = await TestServer.StartAsync();
        var (_, ann) = await server.RegisterAsync("Ann");
        Assert.Null(await Get(server, ann));
        await Put(server, ann, 10, "first", "save");
        // Its played time of 5 is shorter than the 10 stored under "save", yet it is kept, because
        // copies compete only within one name.
        await Put(server, ann, 5, "second", "slot 2 'quoted'");
        Assert.Equal((10L, "first"), await Get(server, ann, "save"));
        Assert.Equal((5L, "second"), await Get(server, ann, "slot 2 'quoted'"));
        Assert.Null(await Get(server, ann, "slot 3"));
    }

    [Fact]
    public async Task Data_of_one_mebibyte_is_kept_and_one_byte_more_refused()
    {
        await using var server = await TestServer.StartAsync();
        var (_, ann) = await server.RegisterAsync("Ann");
        // 1,048,576 bytes, which become 1,398,104 characters of base64, so the limit applies to
        // the decoded data and not to the text. The fixed seed below repeats the same bytes on
        // each run.
        var full = new byte[1 << 20];
        new Random(7).NextBytes(full);
        using (var answer = await server.SendAsync(HttpMethod.Put, "v1/saves/save", new { playedMs = 1, data = Convert.ToBase64String(full) }, ann))
        {
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal(full, Convert.FromBase64String((await TestServer.Json(answer)).GetProperty("data").GetString()!));
        }
        // The played time of 2 beats the stored 1, so only the extra byte can cause the refusal.
        using (var answer = await server.SendAsync(HttpMethod.Put, "v1/saves/save", new { playedMs = 2, data = Convert.ToBase64String(new byte[(1 << 20) + 1]) }, ann))
            await TestServer.AssertError(answer, HttpStatusCode.RequestEntityTooLarge);
        // 4,194,306 characters is not a multiple of four, so this is not valid base64 either; the
        // answer must still be 413 and not 400.
        using (var answer = await server.SendAsync(HttpMethod.Put, "v1/saves/save", new { playedMs = 3, data = new string('A', 4 << 20) + "==" }, ann))
            await TestServer.AssertError(answer, HttpStatusCode.RequestEntityTooLarge);
        // Still the first save: had either refused write been stored, the longer time 2 or 3 would
        // be here.
        Assert.Equal(1L, (await Get(server, ann))!.Value.playedMs);
    }

    /// <summary>
    /// The played time must be a whole JSON number from 0 up that fits a long: the 20-digit row is
    /// past 9,223,372,036,854,775,807, and "10" in quotes is a string. The remaining rows lack a
    /// field, give data that is not base64 text, or are not a JSON object.
    /// </summary>
    [Theory]
    [InlineData("{\"playedMs\":-1,\"data\":\"AA==\"}")]
    [InlineData("{\"playedMs\":1.5,\"data\":\"AA==\"}")]
    [InlineData("{\"playedMs\":\"10\",\"data\":\"AA==\"}")]
    [InlineData("{\"playedMs\":99999999999999999999,\"data\":\"AA==\"}")]
    [InlineData("{\"data\":\"AA==\"}")]
    [InlineData("{\"playedMs\":1}")]
    [InlineData("{\"playedMs\":1,\"data\":\"not base64!\"}")]
    [InlineData("{\"playedMs\":1,\"data\":7}")]
    [InlineData("[1]")]
    [InlineData("{")]
    public async Task A_malformed_save_is_refused_and_changes_nothing(string body)
    {
        await using var server = await TestServer.StartAsync();
        var (_, ann) = await server.RegisterAsync("Ann");
        using (var answer = await server.SendAsync(HttpMethod.Put, "v1/saves/save", body, ann))
            await TestServer.AssertError(answer, HttpStatusCode.BadRequest);
        // No save existed before, so null shows that the refused write did not leave an empty one.
        Assert.Null(await Get(server, ann));
    }

    [Fact]
    public async Task Racing_writes_keep_the_longest_played_time()
    {
        await using var server = await TestServer.StartAsync();
        var (_, ann) = await server.RegisterAsync("Ann");
        // Shuffles 1 to 60 the same way on each run, starting 33, 5, 38. As 61 is prime, the sort
        // keys are all different.
        var times = Enumerable.Range(1, 60).OrderBy(i => (i * 37) % 61).ToArray();
        // The data names its own played time, so an answer that joined the time of one write to
        // the data of another would be caught below.
        var answers = await Task.WhenAll(times.Select(t => Put(server, ann, t, $"copy {t}")));
        // Every answer is a copy at least as long as the one offered, and the last word is the longest.
        Assert.All(answers.Zip(times), a => Assert.True(a.First.playedMs >= a.Second && a.First.data == $"copy {a.First.playedMs}"));
        Assert.Equal((60L, "copy 60"), await Get(server, ann));
    }
}
