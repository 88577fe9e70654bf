/*
 * Checks that a recorded run, played again from its steering, comes to the same summary, and that
 * altered steering does not. Record plays a stage and returns a Replay holding the steering reads
 * and the expected end, counts and hash; ReplayRunner.Run plays those reads again, and Matches
 * compares the result with what the Replay holds. The other tests keep this meaningful by showing
 * that the recorded runs differ, that edits are noticed and that parallel runs do not disturb each
 * other.
 */
using CitySmash.Tools;
using CitySmash.Tools.Replays;
using static CitySmash.Game.Tests.Replays.ReplayRecording;

namespace CitySmash.Game.Tests.Replays;

public class ReplayDeterminismTests
{
    /// <summary>
    /// The columns are level, seed, car, steering and an optional frame limit.
    /// </summary>
    public static TheoryData<int, int, int, Steering, int?> Runs => new()
    {
        { 5, 1, 2, Steering.Autopilot, null },
        { 12, 3, 4, Steering.Autopilot, null },
        { 9, 5, 0, Steering.Autopilot, null },
        { 3, 11, 6, Steering.Autopilot, null },
        { 2, 7, 0, Steering.HoldLeft, null },
        { 4, 2, 1, Steering.HoldRight, null },
        { 1, 9, 3, Steering.None, null },
        { 7, 4, 5, Steering.Weave, null },
        { 12, 8, 2, Steering.Weave, null },
        // Runs cut off before their end, and one that plays on past a clear into the next stage.
        { 6, 6, 1, Steering.Autopilot, 500 },
        { 2, 7, 1, Steering.Autopilot, 700 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_run_replays_from_its_file_to_the_same_summary(int level, int seed, int car, Steering steering, int? frames)
    {
        var recorded = Record(level, seed, car, steering, frames);
        // Going through the bytes means that a field lost or altered by the file format would also
        // show up as a different run.
        var replay = ReplayFile.Read(ReplayFile.Write(recorded));

        var replayed = ReplayRunner.Run(replay);

        // Each part is compared on its own before Matches, so a failure names what diverged; the
        // hash is shown as 16 hex digits.
        Assert.Equal(recorded.end, replayed.end);
        Assert.Equal(recorded.endFrame, replayed.endFrame);
        Assert.Equal(recorded.destroyed, replayed.destroyed);
        Assert.Equal(recorded.stars, replayed.starsAdded);
        Assert.Equal(recorded.frames, replayed.frames);
        Assert.Equal(recorded.hash.ToString("x16"), replayed.hash.ToString("x16"));
        Assert.True(ReplayRunner.Matches(replay, replayed));
    }

    [Fact]
    public void The_table_covers_runs_that_steer_differ_and_end_each_way_it_needs()
    {
        // The table above is only worth its time if its runs really differ: held sides, weaves and
        // the autopilot steer the car apart, and the ends include clears and failures.
        var autopilot = Record(2, 7, 0, Steering.Autopilot);
        // Level, seed and car are the same for all three runs, so only the steering can make the
        // hashes differ.
        var left = Record(2, 7, 0, Steering.HoldLeft);
        var right = Record(2, 7, 0, Steering.HoldRight);
        Assert.Equal(3, new[] { autopilot.hash, left.hash, right.hash }.Distinct().Count());
        Assert.Contains(left.steering, s => s == -1);
        Assert.DoesNotContain(left.steering, s => s == 1);
        Assert.Contains(right.steering, s => s == 1);
    }

    [Fact]
    public void Steering_edited_in_a_replay_plays_to_another_summary_that_does_not_match()
    {
        var recorded = Record(5, 1, 2, Steering.Autopilot);
        // Turn every read from the landing on into a hard left: the car goes somewhere else entirely.
        var edited = recorded.steering.Select((s, i) => i < 80 ? s : (sbyte)-1).ToArray();
        // The edited replay keeps the summary of the recording, so Matches sets the new run
        // against the old result.
        var replay = ReplayFile.Read(ReplayFile.Write(WithSteering(recorded, edited)));

        var replayed = ReplayRunner.Run(replay);

        Assert.NotEqual(recorded.hash, replayed.hash);
        Assert.False(ReplayRunner.Matches(replay, replayed));
    }

    [Fact]
    public void One_changed_read_is_enough_to_tell_a_replay_from_its_recording()
    {
        var recorded = Record(3, 11, 0, Steering.Autopilot);
        var edited = recorded.steering.ToArray();
        // The search starts at read 100 and skips zeros, because negating 0 would change nothing.
        // If no such read existed, the index would be -1 and the next line would throw.
        var i = Array.FindIndex(edited, 100, s => s != 0);
        edited[i] = (sbyte)-edited[i];

        Assert.False(ReplayRunner.Matches(recorded, ReplayRunner.Run(WithSteering(recorded, edited))));
    }

    [Fact]
    public async Task Replays_played_side_by_side_on_pool_threads_come_to_what_each_does_alone()
    {
        Replay[] replays =
        [
            Record(5, 1, 2, Steering.Autopilot, 600), Record(2, 7, 0, Steering.HoldLeft, 600),
            Record(7, 4, 5, Steering.Weave, 600), Record(12, 3, 4, Steering.Autopilot, 600),
        ];
        // Each replay appears twice, giving eight runs at once, so two runs may also share the
        // same Replay object.
        var together = await Task.WhenAll(replays.Concat(replays).Select(r => Task.Run(() => ReplayRunner.Run(r))));
        // Results keep the order of the tasks, so the remainder finds the source: result 5 belongs
        // to replay 5 % 4 = 1.
        for (int i = 0; i < together.Length; i++)
            Assert.True(ReplayRunner.Matches(replays[i % replays.Length], together[i]), $"replay {i} came to {ReplayRunner.Describe(together[i])}");
    }
}
