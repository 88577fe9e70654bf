/*
 * Posts scores over HTTP to a server whose proof is a fake that counts its runs, then compares the
 * answer, the board and the count. In these tests the first byte of a replay decides the verdict:
 * 1 is proven, 2 is not a replay and 3 is refused. The count shows which posts are answered
 * without running a replay, either because they are turned away early or because the verdict is
 * remembered.
 */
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
        // Without a replay the property is left out of the body altogether, not sent as null. The
        // variable is typed object because the two anonymous types differ.
        object body = replay == null ? new { score = 7 } : new { score = 7, replay = Convert.ToBase64String(replay) };
        using var answer = await server.SendAsync(HttpMethod.Post, "v1/leaderboards/proven/scores", body, token);
        if (taken) Assert.Equal(status, answer.StatusCode);
        else await TestServer.AssertError(answer, status);
        Assert.Equal(taken ? 1 : 0, (await server.TopAsync("proven")).Count);
        // A missing replay is refused before the proof is asked; the other three rows cost one run
        // each, whatever the verdict.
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
        // 300 KiB is 307,200 bytes. The leading 1 would make the fake prove it, so only the size
        // can be the reason for the 400.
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
        // This replay starts with 3, which a proven board refuses with 422, so its being taken
        // shows that the open board does not ask the proof.
        await server.PostScoreAsync(token, 4, "open", Convert.ToBase64String(new byte[] { 3 }));
        await server.PostScoreAsync(token, 5, "open");
        Assert.Equal(0, proof.runs);
        // Ann's 4 and then 5 leave one row, with the higher score; Single would throw if each post
        // had its own.
        Assert.Equal(5, (await server.TopAsync("open")).Single().score);
    }

    [Fact]
    public async Task A_server_without_a_proof_refuses_proven_scores_as_unavailable()
    {
        await using var server = await TestServer.StartAsync(proof: null);
        var (_, token) = await server.RegisterAsync("Ann");
        // "AQ==" is the single byte 1, a well-formed replay as far as the fake goes, so the 503
        // comes from the missing proof.
        using var a = await server.SendAsync(HttpMethod.Post, "v1/leaderboards/proven/scores", new { score = 1, replay = "AQ==" }, token);
        await TestServer.AssertError(a, HttpStatusCode.ServiceUnavailable);
        Assert.Empty(await server.TopAsync("proven"));
    }

    [Fact]
    public async Task A_replay_is_re_run_once_per_score_and_proof_version()
    {
        var proof = new FakeProof();
        // Both servers below get this connection string, so the second one finds the verdicts that
        // the first one stored.
        var conn = TestCluster.NewDatabase();
        var proven = Convert.ToBase64String(new byte[] { 1, 4, 2 });
        var refused = Convert.ToBase64String(new byte[] { 3, 4, 2 });
        var junk = Convert.ToBase64String(new byte[] { 2 });
        await using (var server = await TestServer.StartAsync(proof, conn))
        {
            var (_, ann) = await server.RegisterAsync("Ann");
            var (_, bob) = await server.RegisterAsync("Bob");
            await server.PostScoreAsync(ann, 5, "proven", proven);
            await server.PostScoreAsync(bob, 5, "proven", proven);
            // Bob's post reuses the verdict from Ann's: the score and replay are the same, and the
            // player is not part of what is remembered.
            Assert.Equal(1, proof.runs);
            await server.PostScoreAsync(ann, 4, "proven", proven);
            // The same replay with score 4 is a different claim, so it is run again.
            Assert.Equal(2, proof.runs);
            // Two runs are counted so far. The refused replay adds one in the first round only and
            // the junk adds one in both, so the total is 2 + 1 + 2 = 5.
            for (int i = 0; i < 2; i++)
            {
                using (var a = await server.SendAsync(HttpMethod.Post, "v1/leaderboards/proven/scores", new { score = 6, replay = refused }, ann))
                    await TestServer.AssertError(a, HttpStatusCode.UnprocessableEntity);
                using (var a = await server.SendAsync(HttpMethod.Post, "v1/leaderboards/proven/scores", new { score = 6, replay = junk }, ann))
                    await TestServer.AssertError(a, HttpStatusCode.BadRequest);
            }
            // The refusal is remembered; a file that is not a replay costs nothing to refuse again.
            Assert.Equal(5, proof.runs);
        }
        // Another instance over the same database remembers; another proof version checks again.
        await using (var other = await TestServer.StartAsync(proof, conn))
        {
            var (_, cy) = await other.RegisterAsync("Cy");
            await other.PostScoreAsync(cy, 5, "proven", proven);
            Assert.Equal(5, proof.runs);
            // Changed while the server is running: the verdict remembered under the earlier
            // version no longer answers for the same score and replay.
            proof.version = "fake 2";
            await other.PostScoreAsync(cy, 5, "proven", proven);
            Assert.Equal(6, proof.runs);
        }
    }
}
