/*
 * Plays a recorded replay in the program's real window and checks its report and final screenshot,
 * and also checks how bad files and bad arguments are refused. Recording runs without a window
 * through the sim command, and playback then reads the file from the test's own temporary
 * directory. The refusal tests run without a display and tell a bad file, exit code 1, from wrong
 * usage, exit code 2.
 */
using Raylib_cs;

namespace CitySmash.Desktop.Tests;

/// <summary>A replay file played in the real program's window.</summary>
public sealed class ReplayWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("citysmash-replay-window-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private Executable.Result Citysmash(bool window, params string[] args)
    {
        // A run that needs a window uses the display at hand, or a virtual one under Xvfb if there
        // is none. A run without a window gets no display at all.
        var useXvfb = window && !Window.hasDisplay;
        var run = Executable.Run(args, useXvfb || !window ? null : Environment.GetEnvironmentVariable("DISPLAY"), TimeSpan.FromSeconds(180),
            underXvfb: useXvfb, environment: new Dictionary<string, string> { ["CITYSMASH_DATADIRECTORY"] = dir });
        output.WriteLine(run.stdout);
        output.WriteLine(run.stderr);
        return run;
    }

    [WindowFact]
    public void A_recorded_run_plays_in_the_window_as_recorded_and_writes_its_last_frame()
    {
        var file = Path.Combine(dir, "run.replay");
        var shot = Path.Combine(dir, "replay.png");
        Assert.Equal(0, Citysmash(false, "sim", "--level", "5", "--seed", "1", "--car", "2", "--autopilot", "--record", file).exitCode);

        // Playing at triple speed must still end on the same frame and score, since speed may
        // change only the pace and not the simulated run.
        var run = Citysmash(true, "replay", file, "--out", shot, "--speed", "3");

        Assert.True(run.exitCode == 0, $"citysmash replay exited with {run.exitCode}");
        Assert.Contains("replay of stage 5 (seed 1, car 2): clear at frame 1030, 25 smashed, 2 stars, as recorded", run.stdout);
        Assert.True(File.Exists(shot), "no screenshot");
        var image = Raylib.LoadImage(shot);
        try
        {
            // A blank picture has a single coarse colour; more than three among samples 16 pixels
            // apart mean that a scene was drawn.
            Assert.True(new Picture(image).Colours(16).distinct > 3, "the replay's last frame is blank");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void A_damaged_file_is_one_error_line_and_exit_1_before_any_window_opens()
    {
        var file = Path.Combine(dir, "bad.replay");
        // Begins with a few bytes of a header, but what follows is no replay.
        File.WriteAllBytes(file, "CSRP\u0001broken"u8.ToArray());
        var run = Citysmash(false, "replay", file);
        Assert.Equal(1, run.exitCode);
        Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// No file, two files, a speed of zero and a speed that is no number. These tests do not create
    /// a.replay, so exit code 2 also means the arguments are judged before the file is opened.
    /// </summary>
    public static TheoryData<string[]> Misuse => new()
    {
        new[] { "replay" },
        new[] { "replay", "a.replay", "b.replay" },
        new[] { "replay", "a.replay", "--speed", "0" },
        new[] { "replay", "a.replay", "--speed", "fast" },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Wrong_arguments_are_a_usage_error(string[] args) => Assert.Equal(2, Citysmash(false, args).exitCode);
}
