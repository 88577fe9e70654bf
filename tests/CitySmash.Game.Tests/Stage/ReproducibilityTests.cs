using CitySmash.Tools;

namespace CitySmash.Game.Tests.Stage;

public class ReproducibilityTests
{
    [Theory]
    [InlineData(3, 11)]
    [InlineData(9, 4)]
    public void A_seeded_stage_with_police_ends_in_the_same_state_every_time(int level, int seed)
    {
        var first = SimCommand.Play(level, seed, car: 0, frames: 900, autopilot: true);
        var second = SimCommand.Play(level, seed, car: 0, frames: 900, autopilot: true);
        Assert.Equal(first.hash, second.hash);
        Assert.Equal(first.end, second.end);
        Assert.Equal(first.destroyed, second.destroyed);
        Assert.NotEqual(first.hash, SimCommand.Play(level, seed + 1, car: 0, frames: 900, autopilot: true).hash);
    }
}
