/*
 * Plays stages headless, writes the runs as replay files and posts them to a server that re-runs
 * them with ReplayProof. Record and PlayerRun produce the runs, and clear keeps one finished stage
 * 2 run that several tests share. A replay that can be read but does not prove the score is
 * expected to give 422, while bytes that are not a replay give 400. The refusal tests also read
 * the board afterwards, to show that no score slipped through.
 */
using System.Net;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using CitySmash.Server.Data;
using CitySmash.Server.Proof;
using CitySmash.Tools;
using CitySmash.Tools.Replays;

namespace CitySmash.Server.Tests;

/// <summary>The stage board's real proof: recorded runs re-run headless by the server, through the API.</summary>
public class ReplayProofTests
{
    /// <summary>Plays a stage headless and records it, as `sim --record` does; with no autopilot the steering side is held the whole run.</summary>
    private static (Replay replay, SimResult result) Record(int level, int seed, bool autopilot, int steer = 0)
    {
        var tape = SteeringTape.Record();
        var result = SimCommand.Play(level, seed, 0, null, autopilot, null, () =>
        {
            tape.Attach();
            // The key is pressed once and not released here, so the steering lasts for the whole
            // run; a negative steer holds left and a positive one right.
            if (steer != 0) Runtime.Current.input.SetKey(steer < 0 ? Autopilot.LeftKey : Autopilot.RightKey, true);
        });
        return (Replay.Of(result, tape.steering, autopilot), result);
    }

    /// <summary>A player's own run: the autopilot's steering on a stage, played again by a tape with no autopilot in the scene.</summary>
    private static (Replay replay, SimResult result) PlayerRun(int level, int seed)
    {
        // Only the steering is taken from the autopilot's run. That run itself would not do,
        // because the server refuses an autopilot replay even when it clears the stage.
        var steering = Record(level, seed, autopilot: true).replay.steering;
        // The stage is played a second time so that the summary describes the run without an
        // autopilot, which is what the server will play back.
        var result = SimCommand.Play(level, seed, 0, null, false, null, () => SteeringTape.Play(steering).Attach());
        return (Replay.Of(result, steering, autopilot: false), result);
    }

    /// <summary>A player's clear of stage 2.</summary>
    private static readonly Lazy<(Replay replay, SimResult result)> clear = new(() =>
    {
        var run = PlayerRun(2, 5);
        // Checked inside the factory: if this run stops clearing the stage, Lazy keeps the
        // exception and every test that reads clear fails here, not with a puzzling refusal.
        Assert.Equal(EndReason.Clear, run.result.end);
        return run;
    });

    private static string B64(Replay replay) => Convert.ToBase64String(ReplayFile.Write(replay));

    /// <summary>
    /// The true marks the board as proven, so a score posted to it needs a replay.
    /// </summary>
    private static Task<TestServer> Start() =>
        TestServer.StartAsync(new ReplayProof(), null, new BoardSpec("stage", true));

    private static async Task AssertRefused(TestServer server, string token, long score, string replay, HttpStatusCode status)
    {
        using var answer = await server.SendAsync(HttpMethod.Post, "v1/leaderboards/stage/scores", new { score, replay }, token);
        await TestServer.AssertError(answer, status);
    }

    /// <summary>
    /// Clearing stage 2 reaches stage 3, so 3 is the highest score the replay proves; the lower
    /// scores 1 and 2 are proven by it too.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task A_recorded_clear_proves_the_stage_it_reaches(long score)
    {
        await using var server = await Start();
        var (_, token) = await server.RegisterAsync("Ann");
        var row = TestServer.Row(await server.PostScoreAsync(token, score, "stage", B64(clear.Value.replay)));
        Assert.Equal(score, row.score);
    }

    [Fact]
    public async Task A_clear_proves_no_stage_past_the_next()
    {
        await using var server = await Start();
        var (_, token) = await server.RegisterAsync("Ann");
        // Score 4 is one more than the stage 3 that a clear of stage 2 reaches.
        await AssertRefused(server, token, 4, B64(clear.Value.replay), HttpStatusCode.UnprocessableEntity);
        Assert.Empty(await server.TopAsync("stage"));
    }

    [Fact]
    public async Task An_edited_replay_is_refused()
    {
        var good = clear.Value.replay;
        // A copy, because other tests share the steering in clear. The loop below turns 1 into -1
        // and anything else into 1, so a steady right or left is reversed and a 0 becomes 1.
        var steering = good.steering.ToArray();
        // Steer the other way for half a second early in the run: the run no longer plays back to its summary.
        for (int i = 100; i < 130 && i < steering.Length; i++) steering[i] = (sbyte)(steering[i] == 1 ? -1 : 1);
        // Pairs the altered steering with the summary of the unaltered run.
        var edited = Replay.Of(clear.Value.result, steering, autopilot: false);
        await using var server = await Start();
        var (_, token) = await server.RegisterAsync("Ann");
        await AssertRefused(server, token, 3, B64(edited), HttpStatusCode.UnprocessableEntity);
        // The summary edited instead of the steering.
        var rehashed = Replay.Of(clear.Value.result with { hash = clear.Value.result.hash ^ 1 }, good.steering, autopilot: false);
        // The steering is untouched here and the hash differs in its lowest bit only, which must
        // be enough for a refusal.
        await AssertRefused(server, token, 3, B64(rehashed), HttpStatusCode.UnprocessableEntity);
        Assert.Empty(await server.TopAsync("stage"));
    }

    [Fact]
    public async Task A_failed_run_or_the_autopilots_is_refused()
    {
        var (fell, result) = Record(9, 5, autopilot: false, steer: -1);
        // Makes sure the run really failed, or the claimed clear below would be no false claim.
        Assert.NotEqual(EndReason.Clear, result.end);
        // The same run with its summary claiming a clear.
        var claimed = Replay.Of(result with { end = EndReason.Clear }, fell.steering, autopilot: false);
        var (auto, autoResult) = Record(2, 5, autopilot: true);
        // The autopilot's run does clear the stage, so its refusal cannot be put down to a failed
        // run.
        Assert.Equal(EndReason.Clear, autoResult.end);
        await using var server = await Start();
        var (_, token) = await server.RegisterAsync("Ann");
        await AssertRefused(server, token, 1, B64(fell), HttpStatusCode.UnprocessableEntity);
        await AssertRefused(server, token, 1, B64(claimed), HttpStatusCode.UnprocessableEntity);
        await AssertRefused(server, token, 1, B64(auto), HttpStatusCode.UnprocessableEntity);
        Assert.Empty(await server.TopAsync("stage"));
    }

    public static TheoryData<string, byte[]> Junk()
    {
        var bytes = ReplayFile.Write(clear.Value.replay);
        var flipped = bytes.ToArray();
        // Flips one bit in the middle byte and keeps the length, so the damage shows only in the
        // contents.
        flipped[bytes.Length / 2] ^= 0x10;
        // The "random bytes" follow a formula, starting 7, 138, 13, so each test run posts the
        // same data.
        return new()
        {
            { "random bytes", Enumerable.Range(0, 200).Select(i => (byte)(i * 131 + 7)).ToArray() },
            { "one byte", [1] },
            { "cut short", bytes[..(bytes.Length - 9)] },
            { "a bit flipped", flipped },
            { "text", System.Text.Encoding.UTF8.GetBytes("{\"level\":2,\"end\":\"clear\"}") },
        };
    }

    [Theory]
    [MemberData(nameof(Junk))]
    public async Task A_file_that_is_not_a_replay_is_400(string what, byte[] bytes)
    {
        // The text only labels the case in the test results; this line gives the parameter a use.
        Assert.NotEmpty(what);
        await using var server = await Start();
        var (_, token) = await server.RegisterAsync("Ann");
        await AssertRefused(server, token, 1, Convert.ToBase64String(bytes), HttpStatusCode.BadRequest);
        Assert.Empty(await server.TopAsync("stage"));
    }

    [Fact]
    public async Task Replays_posted_at_once_are_each_re_run_in_a_world_of_their_own()
    {
        var runs = new[] { PlayerRun(2, 5), PlayerRun(2, 11), PlayerRun(3, 5), PlayerRun(2, 23) }
            .Where(r => r.result.end == EndReason.Clear)
            .Select(r => r.replay)
            .ToList();
        // Runs that did not clear were dropped above, and fewer than two left would put no replays
        // side by side.
        Assert.True(runs.Count >= 2);
        await using var server = await Start();
        // Each replay gets its own player, so two scores never compete for one row.
        var players = await Task.WhenAll(runs.Select((_, i) => server.RegisterAsync($"p{i}")));
        var rows = await Task.WhenAll(runs.Select((r, i) => server.PostScoreAsync(players[i].token, r.level + 1, "stage", B64(r))));
        // Task.WhenAll keeps the order of its tasks, so rows line up with runs: a clear of stage 2
        // must give 3 and one of stage 3 must give 4, whichever finished first.
        Assert.Equal(runs.Select(r => r.level + 1L), rows.Select(r => TestServer.Row(r).score));
    }
}
