/*
 * Checks that a simulated stage depends only on its inputs, by playing the same level and seed
 * more than once and comparing the hashes of the runs, first one after another and then on several
 * threads at once.
 */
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
        // A different seed must change the hash, or the equal hashes above would prove nothing.
        Assert.NotEqual(first.hash, SimCommand.Play(level, seed + 1, car: 0, frames: 900, autopilot: true).hash);
    }

    [Fact]
    public async Task Stages_played_side_by_side_on_many_threads_end_as_each_does_alone()
    {
        (int level, int seed)[] runs = [(3, 11), (9, 4), (5, 2), (9, 4), (3, 11), (12, 7)];
        var alone = runs.Select(r => SimCommand.Play(r.level, r.seed, car: 0, frames: 600, autopilot: true).hash).ToArray();
        var together = await Task.WhenAll(runs.Select(r => Task.Run(() => SimCommand.Play(r.level, r.seed, car: 0, frames: 600, autopilot: true).hash)));
        // Task.WhenAll keeps the order of its tasks, so results pair up by position. Two of the
        // runs appear twice, so equal stages may also overlap.
        Assert.Equal(alone, together);
    }
}
