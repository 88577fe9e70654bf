/*
 * Starts the built program with level and car arguments outside the ranges and expects exit code 2
 * with the range message on stderr. Each case gets its own data directory, deleted even when an
 * assertion fails.
 */
namespace CitySmash.Desktop.Tests;

/// <summary>The window verbs take the same level and car ranges as the headless ones, refused before any window opens.</summary>
public class CommandBoundsTests
{
    [Theory]
    [InlineData("play", "--level", "0")]
    [InlineData("play", "--level", "10001")]
    [InlineData("shot", "--level", "715827881", "--out", "x.png")]
    [InlineData("shot", "--level", "2", "--car", "7", "--out", "x.png")]
    [InlineData("shot", "--level", "2", "--car", "-1", "--out", "x.png")]
    public void A_level_or_car_outside_the_ranges_exits_with_code_2(params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("citysmash-bounds-").FullName;
        try
        {
            // DISPLAY is removed, so where X11 draws the window the range message can only come
            // from a check made before it opens.
            var run = Executable.Run(args, display: null, TimeSpan.FromSeconds(60),
                environment: new Dictionary<string, string> { ["CITYSMASH_DATADIRECTORY"] = data });
            Assert.Equal(2, run.exitCode);
            Assert.Contains("must be from", run.stderr);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
