using System.Numerics;
using CitySmash.Game.City;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.City;

public class LandingLaneTests
{
    /// <summary>
    /// Where the player's car comes down and slides at the start: its body (1 unit wide) and a
    /// quarter unit either side, from its tail at the drop point to where the fastest car's start
    /// shove has died down, and at any height (the car drops in from above the tallest buildings).
    /// </summary>
    private static readonly Bounds carPath = Bounds.FromMinMax(
        new Vector3(CarTuning.startPosition.X - 1f, -100f, CarTuning.startPosition.Z - 0.75f),
        new Vector3(CarTuning.startPosition.X + 23f, 100f, CarTuning.startPosition.Z + 0.75f));

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= 40; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task No_building_or_prop_stands_in_the_way_of_the_drop(int level)
    {
        var inTheWay = await Task.WhenAll(Enumerable.Range(1, 30).Select(seed => Task.Run(() =>
        {
            using var f = new CityFixture(level, seed);
            f.maker.AdjustLevel();
            f.maker.MakeLevel();
            return GameObject.FindGameObjectsWithTag(Tags.Building).Concat(GameObject.FindGameObjectsWithTag(Tags.Environment))
                .Where(o => o.GetComponent<BoxCollider>()!.bounds.Intersects(carPath))
                .Select(o => $"seed {seed}: {o.name} at {o.transform.position}")
                .ToArray();
        })));
        Assert.Empty(inTheWay.SelectMany(x => x));
    }

    [Fact]
    public void The_lane_is_left_open_on_the_smallest_map_too_and_roads_across_it_stay_roads()
    {
        using var f = new CityFixture();
        f.EmptyMap(10, new CustomVector4(2, 0, 2, 10));
        f.maker.MakeRoad();
        f.maker.KeepLandingLaneClear();
        Assert.Equal(LevelMaker2.Road, f.maker.tempMap[2, 5]);
        Assert.Equal(LevelMaker2.Landing, f.maker.tempMap[1, 5]);
        f.maker.MakeBuilding();
        f.maker.envPercent = 1f;
        f.maker.MakeEnvironment();
        Assert.NotEmpty(f.maker.placedBuildings);
        Assert.NotEmpty(f.maker.placedEnvironment);
        Assert.DoesNotContain(GameObject.FindGameObjectsWithTag(Tags.Building).Concat(GameObject.FindGameObjectsWithTag(Tags.Environment)),
            o => o.GetComponent<BoxCollider>()!.bounds.Intersects(carPath));
    }

    [Fact]
    public void The_menus_city_has_no_lane()
    {
        using var f = new CityFixture(5, sceneName: Scenes.SceneNames.Start);
        f.maker.AdjustLevel();
        f.maker.MakeLevel();
        Assert.Equal(0, f.Count(LevelMaker2.Landing));
    }
}
