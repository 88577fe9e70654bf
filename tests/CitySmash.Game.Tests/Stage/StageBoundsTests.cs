/*
 * Checks that the sim and city commands reject level and car numbers outside StageBounds with a
 * usage error, and that the ends of both ranges are themselves accepted.
 */
using CitySmash.Game.Tuning;
using CitySmash.Tools;

namespace CitySmash.Game.Tests.Stage;

public class StageBoundsTests
{
    /// <summary>
    /// 715827881 is the smallest level to overflow: 3 × 715827881 + 7 is 2147483650, past
    /// int.MaxValue at 2147483647, which level 715827880 reaches exactly.
    /// </summary>
    [Theory]
    [InlineData("sim", "--level", "0")]
    [InlineData("sim", "--level", "10001")]
    [InlineData("sim", "--level", "715827881")]      // its city size, 3 × level + 7, overflows
    [InlineData("sim", "--level", "-2147483648")]
    [InlineData("sim", "--level", "3", "--car", "-1")]
    [InlineData("sim", "--level", "3", "--car", "7")]
    [InlineData("sim", "--level", "3", "--car", "99")]
    [InlineData("city", "--level", "0")]
    [InlineData("city", "--level", "715827881")]
    public void A_level_or_car_outside_the_ranges_is_a_usage_error(string verb, params string[] args)
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        var code = verb == "sim" ? SimCommand.Run(args, o, e) : CityCommand.Run(args, o, e);
        Assert.Equal(2, code);
        var lines = e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("must be from", lines[0]);
        Assert.StartsWith("usage: ", lines[1]);
        Assert.Empty(o.ToString());
    }

    [Fact]
    public void The_car_range_is_the_garage()
    {
        Assert.Equal(CarTuning.cars.Length - 1, StageBounds.MaxCar);
        // These calls need no assertion: an exception from Check at either end of the ranges fails
        // the test.
        StageBounds.Check(StageBounds.MinLevel, StageBounds.MinCar);
        StageBounds.Check(StageBounds.MaxLevel, StageBounds.MaxCar);
    }
}
