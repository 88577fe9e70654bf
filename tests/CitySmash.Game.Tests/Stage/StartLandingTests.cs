using CitySmash.Tools;

namespace CitySmash.Game.Tests.Stage;

public class StartLandingTests
{
    /// <summary>Frames an unsteered car must drive on the ground before anything may end its stage.</summary>
    private const int FirstSecond = 60;

    /// <summary>
    /// Every level with a spread of seeds, among them the seeds whose cities once stood in the drop's
    /// way (a tree clipped in the air tipped the car; a building the start shove threw the car into
    /// lifted it off the ground): 16, 5 and 25 on the big islands, 98, 40, 41, 74 and 33 on small ones.
    /// </summary>
    public static TheoryData<int, int[]> Levels()
    {
        var data = new TheoryData<int, int[]>();
        for (int level = 1; level <= 40; level++)
            data.Add(level, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 16, 25, 33, 40, 41, 74, 98]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task An_unsteered_car_lands_and_drives_its_first_second_on_the_ground(int level, int[] seeds)
    {
        var runs = await Task.WhenAll(seeds.Select(seed => Task.Run(() =>
            SimCommand.Play(level, seed, car: 0, frames: 100 + FirstSecond, autopilot: false))));
        var failed = runs
            .Where(r => r.landedFrame < 0 || r.landedFrame > 100 || (r.end != null && r.endFrame - r.landedFrame < FirstSecond))
            .Select(r => $"seed {r.seed}: landed at frame {r.landedFrame}, {r.endLabel} at frame {r.endFrame}");
        Assert.Empty(failed);
    }
}
