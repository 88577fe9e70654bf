/*
 * Runs the real program as child processes to record a replay and play it back, then plays the
 * same file inside the test process. The JSON summaries of both processes and the result computed
 * here must agree, which ties the outcome to the file and not to leftover process state. A second
 * test cuts a file short and checks how the program reports it.
 */
using System.Text.RegularExpressions;
using CitySmash.Tools.Replays;

namespace CitySmash.Desktop.Tests;

/// <summary>Replays recorded by one run of the program and played by another: nothing of the first process is needed.</summary>
public sealed class ReplayProcessTests : IDisposable
{
    /// <summary>
    /// Holds the replay files and also serves as the program's data directory; xUnit makes a new
    /// instance for each test case, so cases do not share it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("citysmash-replay-process-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private Executable.Result Citysmash(params string[] args) =>
        Executable.Run(args, display: null, TimeSpan.FromSeconds(120),
            environment: new Dictionary<string, string> { ["CITYSMASH_DATADIRECTORY"] = dir });

    /// <summary>
    /// Takes the last non-empty line of output and cuts out the time per frame, which depends on
    /// the machine and would differ between equal runs.
    /// </summary>
    private static string Summary(string stdout) =>
        Regex.Replace(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1], @",""msPerFrame"":[0-9.]+", "");

    [Theory]
    [InlineData("5", "1", "2", "--autopilot")]
    [InlineData("12", "3", "4", "--autopilot")]
    [InlineData("2", "7", "0", "--steer", "left")]
    public void A_replay_recorded_in_one_process_plays_to_the_same_summary_in_another_and_in_this_one(string level, string seed, string car, params string[] steering)
    {
        var file = Path.Combine(dir, $"{level}-{seed}.replay");
        // The steering arguments are spliced in, so a row can pass one flag or a flag with its
        // value.
        var recorded = Citysmash(["sim", "--level", level, "--seed", seed, "--car", car, .. steering, "--record", file, "--json"]);
        Assert.True(recorded.exitCode == 0, recorded.stderr);

        var replayed = Citysmash("sim", "--replay", file, "--json");
        Assert.True(replayed.exitCode == 0, replayed.stderr);
        Assert.Equal(Summary(recorded.stdout), Summary(replayed.stdout));

        var replay = ReplayStore.Load(file);
        var here = ReplayRunner.Run(replay);
        Assert.True(ReplayRunner.Matches(replay, here), $"played here: {ReplayRunner.Describe(here)}; recorded {replay.DescribeSummary()}");
        // The hash is printed as 16 lower-case hex digits padded with zeros, and must be written
        // the same way here to be found.
        Assert.Contains($"\"hash\":\"{here.hash:x16}\"", replayed.stdout);
    }

    [Fact]
    public void A_damaged_replay_is_one_error_line_and_exit_code_1()
    {
        var file = Path.Combine(dir, "cut.replay");
        Assert.Equal(0, Citysmash("sim", "--level", "2", "--seed", "7", "--autopilot", "--record", file).exitCode);
        var bytes = File.ReadAllBytes(file);
        // Half the bytes keep the file's beginning intact, so the damage shows only as missing
        // data further on.
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);

        var replayed = Citysmash("sim", "--replay", file);

        Assert.Equal(1, replayed.exitCode);
        Assert.Equal("", replayed.stdout);
        Assert.Single(replayed.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
