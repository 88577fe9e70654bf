/*
 * Checks how a missing display is reported, first through the built program's exit code and
 * output, then through DisplayProbe.Problem alone. The direct tests hand in the X11 answer as a
 * delegate, so they need no display and can make any outcome happen.
 */
namespace CitySmash.Desktop.Tests;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":87", "cannot connect to DISPLAY=:87")]
    public void Without_a_reachable_display_the_program_says_so_in_one_line(string? display, string expected)
    {
        var run = Executable.Run(new[] { "check", "--frames", "5" }, display, TimeSpan.FromSeconds(60));

        Assert.Equal(DesktopHost.NoDisplayExitCode, run.exitCode);
        // The message is expected on stdout, and Single fails if anything else is printed beside
        // it; stderr is only searched for an unhandled exception.
        var lines = run.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("citysmash: no display", line);
        Assert.Contains(expected, line);
        Assert.DoesNotContain("Unhandled", run.stderr);
    }

    [Theory]
    [InlineData(false, null, true, null)]            // Windows, macOS: no DISPLAY, and none is needed
    [InlineData(false, "", false, null)]
    [InlineData(true, null, true, "DISPLAY is not set")]
    [InlineData(true, "  ", true, "DISPLAY is not set")]
    [InlineData(true, ":5", false, "cannot connect to DISPLAY=:5")]
    [InlineData(true, ":5", true, null)]
    public void The_display_is_asked_for_only_where_x11_draws_the_window(bool usesX11, string? display, bool answers, string? expected)
    {
        // The delegate records each display it is asked about, which lets the last assertion prove
        // that systems without X11 never reach the connection attempt.
        var asked = new List<string>();
        var problem = DisplayProbe.Problem(usesX11, display, d => { asked.Add(d); return answers; });
        if (expected == null) Assert.Null(problem);
        else Assert.Contains(expected, problem);
        if (!usesX11) Assert.Empty(asked);
    }

    [Fact]
    public void A_missing_x11_library_is_named()
    {
        var problem = DisplayProbe.Problem(true, ":0", _ => throw new DllNotFoundException("libX11.so.6"));
        Assert.Contains("libX11.so.6 is missing", problem);
    }
}
