/*
 * Runs the sim command in process and checks its contract for recording and replaying: the output
 * lines, the single error line and the exit code. Sim passes the arguments to SimCommand.Run and
 * captures both streams. Most tests record a run to a file in a temporary directory and replay it,
 * or put a damaged file there first. Exit code 0 means the run or replay succeeded, 1 that a
 * replay could not be read or did not match, and 2 that the options were wrong.
 */
using System.Text.RegularExpressions;
using CitySmash.Tools;
using CitySmash.Tools.Replays;

namespace CitySmash.Game.Tests.Replays;

public sealed class SimReplayCommandTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("citysmash-replays-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static (int code, string stdout, string stderr) Sim(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = SimCommand.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    // The time a frame took is measured, not played: the one figure a replay does not repeat.
    private static string WithoutTiming(string lines) => Regex.Replace(lines, @"(,""msPerFrame"":[0-9.]+|, [0-9.]+ ms/frame)", "");

    /// <summary>
    /// Covers autopilot, held and absent steering, and a run cut at 400 frames. One row leaves out
    /// --json so that the plain text lines are compared as well.
    /// </summary>
    public static TheoryData<string[]> RecordedRuns => new()
    {
        new[] { "--level", "5", "--seed", "1", "--car", "2", "--autopilot", "--json" },
        new[] { "--level", "12", "--seed", "3", "--car", "4", "--autopilot", "--json" },
        new[] { "--level", "2", "--seed", "7", "--steer", "left", "--json" },
        new[] { "--level", "4", "--seed", "2", "--steer", "right" },
        new[] { "--level", "9", "--seed", "5", "--frames", "400", "--json" },
    };

    [Theory]
    [MemberData(nameof(RecordedRuns))]
    public void A_run_recorded_by_sim_replays_to_the_same_event_and_summary_lines(string[] run)
    {
        var file = Path.Combine(dir, "run.replay");
        var recorded = Sim([.. run, "--record", file]);
        Assert.True(recorded.code == 0, recorded.stderr);
        Assert.True(File.Exists(file));
        Assert.False(File.Exists(file + ".tmp"), "the temporary file was left behind");

        // The output format is chosen again at replay, so --json must be repeated or the two
        // outputs could not be compared.
        var replayed = Sim(run.Contains("--json") ? ["--replay", file, "--json"] : ["--replay", file]);

        Assert.True(replayed.code == 0, replayed.stderr);
        Assert.Equal(WithoutTiming(recorded.stdout), WithoutTiming(replayed.stdout));
        Assert.Equal("", replayed.stderr);
    }

    [Fact]
    public void Recording_does_not_change_the_run()
    {
        string[] run = ["--level", "9", "--seed", "5", "--autopilot", "--json"];
        var plain = Sim(run);
        var recorded = Sim([.. run, "--record", Path.Combine(dir, "run.replay")]);
        // The JSON lines include the hash of the end state, so even a change that leaves the
        // visible figures alone would show here.
        Assert.Equal(WithoutTiming(plain.stdout), WithoutTiming(recorded.stdout));
    }

    [Fact]
    public void A_held_steer_turns_the_car_its_way_from_the_first_frame()
    {
        var left = Sim("--level", "2", "--seed", "7", "--steer", "left", "--json").stdout;
        var right = Sim("--level", "2", "--seed", "7", "--steer", "right", "--json").stdout;
        var none = Sim("--level", "2", "--seed", "7", "--json").stdout;
        // Three distinct hashes show that each side differs from the other and from no steering; a
        // steer option that was ignored would give the same hash as none.
        Assert.Equal(3, new[] { Hash(left), Hash(right), Hash(none) }.Distinct().Count());
    }

    /// <summary>
    /// Gives the hex digits of the hash in the JSON output, or an empty string if there is no such
    /// field.
    /// </summary>
    private static string Hash(string stdout) => Regex.Match(stdout, @"""hash"":""([0-9a-f]+)""").Groups[1].Value;

    [Fact]
    public void An_edited_replay_is_reported_as_not_matching_and_exits_1()
    {
        var file = Path.Combine(dir, "run.replay");
        Assert.Equal(0, Sim("--level", "5", "--seed", "1", "--car", "2", "--autopilot", "--record", file).code);
        var replay = ReplayStore.Load(file);
        // The first 100 steering entries stay and the rest become 1, a steer to the right.
        // WithSteering keeps the recorded end and hash, so the file is still well formed and only
        // its outcome disagrees.
        var edited = replay.steering.Select((s, i) => i < 100 ? s : (sbyte)1).ToArray();
        ReplayStore.WriteFile(file, ReplayFile.Write(ReplayRecording.WithSteering(replay, edited)));

        var replayed = Sim("--replay", file, "--json");

        Assert.Equal(1, replayed.code);
        var line = Assert.Single(replayed.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("does not match", line);
        // This relies on stage 5 with seed 1 and car 2 ending in a clear under the autopilot. If
        // play changes so that it ends otherwise, this text has to change too.
        Assert.Contains("recorded clear at frame", line);
    }

    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "cut", [(byte)'C', (byte)'S', (byte)'R', (byte)'P', 1, 5] },
        { "foreign", "not a replay at all"u8.ToArray() },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_replay_gives_one_error_line_and_exit_1(string name, byte[] bytes)
    {
        var file = Path.Combine(dir, name + ".replay");
        File.WriteAllBytes(file, bytes);
        var replayed = Sim("--replay", file);
        Assert.Equal(1, replayed.code);
        Assert.Equal("", replayed.stdout);
        // The line must name the file as it was given, followed by the reason; Assert.Single rules
        // out a stack trace or a second message.
        Assert.StartsWith("sim: " + file + ": ", Assert.Single(replayed.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_missing_replay_file_gives_one_error_line_and_exit_1()
    {
        var replayed = Sim("--replay", Path.Combine(dir, "none.replay"));
        Assert.Equal(1, replayed.code);
        Assert.Single(replayed.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// A replay brings its own stage and steering, so neither may be given beside it. The other
    /// rows have an unknown direction, two ways of steering at once, a missing file name, and a car
    /// and a frame count out of range.
    /// </summary>
    public static TheoryData<string[]> Misuse => new()
    {
        new[] { "--replay", "x.replay", "--level", "3" },
        new[] { "--replay", "x.replay", "--autopilot" },
        new[] { "--level", "3", "--steer", "up" },
        new[] { "--level", "3", "--steer", "left", "--autopilot" },
        new[] { "--level", "3", "--record" },
        new[] { "--level", "3", "--car", "9", "--record", "x.replay" },
        new[] { "--level", "3", "--frames", "0", "--record", "x.replay" },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Options_that_cannot_go_together_are_a_usage_error(string[] args)
    {
        var r = Sim(args);
        Assert.Equal(2, r.code);
        Assert.Equal("", r.stdout);
        // The name is relative, so this looks in the working directory: bad options must be
        // refused before a recording file is made.
        Assert.False(File.Exists("x.replay"));
    }
}
