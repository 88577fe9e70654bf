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
        var lines = run.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("citysmash: no display", line);
        Assert.Contains(expected, line);
        Assert.DoesNotContain("Unhandled", run.stderr);
    }
}
