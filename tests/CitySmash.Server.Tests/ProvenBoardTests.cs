using System.Net;

namespace CitySmash.Server.Tests;

/// <summary>A proven board takes a score only with a replay that proves it; an open board never runs one.</summary>
public class ProvenBoardTests
{
    [Theory]
    // the replay's bytes (null: none sent), the answer, whether the score is on the board after
    [InlineData(null, HttpStatusCode.UnprocessableEntity, false)]
    [InlineData(new byte[] { 1, 9, 9 }, HttpStatusCode.Created, true)]
    [InlineData(new byte[] { 2, 9 }, HttpStatusCode.BadRequest, false)]
    [InlineData(new byte[] { 3 }, HttpStatusCode.UnprocessableEntity, false)]
    public async Task A_proven_board_asks_the_proof(byte[]? replay, HttpStatusCode status, bool taken)
    {
        var proof = new FakeProof();
        await using var server = await TestServer.StartAsync(proof);
        var (_, token) = await server.RegisterAsync("Ann");
        object body = replay == null ? new { score = 7 } : new { score = 7, replay = Convert.ToBase64String(replay) };
        using var answer = await server.SendAsync(HttpMethod.Post, "v1/leaderboards/proven/scores", body, token);
        if (taken) Assert.Equal(status, answer.StatusCode);
        else await TestServer.AssertError(answer, status);
        Assert.Equal(taken ? 1 : 0, (await server.TopAsync("proven")).Count);
        Assert.Equal(replay == null ? 0 : 1, proof.runs);
    }

    [Fact]
    public async Task A_replay_that_is_not_base64_or_too_large_is_refused_unrun()
    {
        var proof = new FakeProof();
        await using var server = await TestServer.StartAsync(proof);
        var (_, token) = await server.RegisterAsync("Ann");
        using (var a = await server.SendAsync(HttpMethod.Post, "v1/leaderboards/proven/scores", new { score = 1, replay = "not*base64!" }, token))
            await TestServer.AssertError(a, HttpStatusCode.BadRequest);
        var huge = new byte[300 << 10];
        huge[0] = 1;
        using (var a = await server.SendAsync(HttpMethod.Post, "v1/leaderboards/proven/scores", new { score = 1, replay = Convert.ToBase64String(huge) }, token))
            await TestServer.AssertError(a, HttpStatusCode.BadRequest);
        Assert.Equal(0, proof.runs);
    }

    [Fact]
    public async Task An_open_board_takes_scores_without_running_a_replay()
    {
        var proof = new FakeProof();
        await using var server = await TestServer.StartAsync(proof);
        var (_, token) = await server.RegisterAsync("Ann");
        await server.PostScoreAsync(token, 4, "open", Convert.ToBase64String(new byte[] { 3 }));
        await server.PostScoreAsync(token, 5, "open");
        Assert.Equal(0, proof.runs);
        Assert.Equal(5, (await server.TopAsync("open")).Single().score);
    }

    [Fact]
    public async Task A_server_without_a_proof_refuses_proven_scores_as_unavailable()
    {
        await using var server = await TestServer.StartAsync(proof: null);
        var (_, token) = await server.RegisterAsync("Ann");
        using var a = await server.SendAsync(HttpMethod.Post, "v1/leaderboards/proven/scores", new { score = 1, replay = "AQ==" }, token);
        await TestServer.AssertError(a, HttpStatusCode.ServiceUnavailable);
        Assert.Empty(await server.TopAsync("proven"));
    }
}
