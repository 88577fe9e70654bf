using Raylib_cs;

namespace CitySmash.Desktop.Tests;

/// <summary>
/// Plays a scripted run in the real program's window, through the keys a player presses:
/// menu, tutorial, a stage (paused and resumed: the picture holds still, then moves again), the
/// end screen, and back to the menu with the run settled.
/// </summary>
public sealed class TourWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("citysmash-tour-").FullName;
    private readonly string shot = Path.Combine(Path.GetTempPath(), $"citysmash-tour-{Guid.NewGuid():N}.png");

    public void Dispose()
    {
        Directory.Delete(data, true);
        if (File.Exists(shot)) File.Delete(shot);
    }

    private Dictionary<string, string> Home => new() { ["CITYSMASH_DATADIRECTORY"] = data, ["XDG_STATE_HOME"] = Path.Combine(data, "state") };

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scripted_run_goes_from_the_menu_through_a_stage_and_its_end_screen_back_to_the_menu(bool playedBefore)
    {
        Assert.False(Window.xvfbRun == null && !Window.hasDisplay,
            "CI must run the window test: xvfb-run is missing (apt-get install xvfb xauth)");
        if (playedBefore)
        {
            var written = Executable.Run(["save", "write", "--json", "{\"stars\":40,\"cars\":[true],\"highScore\":1,\"isTutorialWatched\":true}"],
                display: null, TimeSpan.FromSeconds(60), environment: Home);
            Assert.True(written.exitCode == 0, written.stderr);
        }
        var useXvfb = !Window.hasDisplay;
        var run = Executable.Run(new[] { "tour", "--out", shot },
            useXvfb ? null : Environment.GetEnvironmentVariable("DISPLAY"), TimeSpan.FromSeconds(180), underXvfb: useXvfb,
            environment: Home);
        output.WriteLine(run.stdout);
        output.WriteLine(run.stderr);

        Assert.True(run.exitCode == 0, $"citysmash tour exited with {run.exitCode}");
        var steps = new[]
        {
            "menu", playedBefore ? "tutorial already watched" : "tutorial passed", "stage 1 running", "back key pressed", "paused, picture and clock held",
            "back key pressed again", "resumed, picture moving", "continue offered, declined", "results shown", "replay watched", "back in the menu",
        };
        var at = 0;
        foreach (var step in steps)
        {
            var i = run.stdout.IndexOf(": " + step, at, StringComparison.Ordinal);
            Assert.True(i >= 0, $"the run never reached '{step}'");
            at = i;
        }
        Assert.Matches(playedBefore ? @"back in the menu with 4[1-3] stars, best stage 1" : @"back in the menu with [1-3] stars, best stage 1", run.stdout);

        // The stage played in the window was kept as a replay, which plays headless to what the window saw.
        var kept = System.Text.RegularExpressions.Regex.Match(run.stdout, "replay kept: (.+)");
        Assert.True(kept.Success, "no replay of the stage was kept");
        var replay = CitySmash.Tools.Replays.ReplayStore.Load(kept.Groups[1].Value.Trim());
        Assert.Equal(1, replay.level);
        var replayed = CitySmash.Tools.Replays.ReplayRunner.Run(replay);
        Assert.True(CitySmash.Tools.Replays.ReplayRunner.Matches(replay, replayed),
            $"recorded {replay.DescribeSummary()}; replayed {CitySmash.Tools.Replays.ReplayRunner.Describe(replayed)}");

        // The settled run is in the save file the menu wrote.
        Assert.True(File.Exists(Path.Combine(data, "SaveManager.PlayerData")), "the run was not saved");

        // The last frame is the menu again: a picture, not a blank window.
        Assert.True(File.Exists(shot), "no screenshot");
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(new Picture(image).Colours(16).distinct > 20, "the menu screenshot is nearly blank");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
