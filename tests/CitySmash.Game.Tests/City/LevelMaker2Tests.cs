using CitySmash.Game.City;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Save;
using CitySmash.Game.Stage;
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.City;

public class LevelMaker2Tests
{
    [Theory]
    [InlineData(1, 10, -1, 1, true, 0)]
    [InlineData(2, 13, 0, 1, true, 0)]
    [InlineData(3, 16, 0, 1, true, 0)]
    [InlineData(4, 19, 0, 1, false, 0)]
    [InlineData(5, 22, 1, 1, false, 0)]
    [InlineData(6, 25, 1, 1, false, 0)]
    [InlineData(7, 28, 2, 1, true, 1)]
    [InlineData(10, 37, 3, 2, false, 1)]
    [InlineData(11, 40, 4, 2, false, 1)]
    [InlineData(13, 40, 5, 2, true, 2)]
    [InlineData(20, 40, 8, 4, true, 3)]
    [InlineData(37, 40, 17, 7, true, 0)]
    public void TheLevelSetsSizePoliceLightAndScheme(int level, int mapSize, int policeCount, int policeLevel, bool day, int index)
    {
        using var f = new CityFixture(level);
        f.maker.AdjustLevel();
        Assert.Equal(mapSize, f.maker.mapSize);
        Assert.Equal((policeCount, policeLevel), (f.maker.policeCount, f.maker.policeLevel));
        Assert.Equal(day, MapColorManager.instance!.isDay);
        Assert.Equal(index, f.maker.targetPropLevel);
        var expectedSky = day ? f.city.colours.daySkyColors[index] : f.city.colours.nightSkyColors[index];
        Assert.Equal(expectedSky, Platform.Camera.main!.backgroundColor);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutDispatcherOrProgressSystemTheCityIsStillBuiltAndOnlyDeveloperModeLogsTheGaps(bool developer)
    {
        using var f = new CityFixture(5);
        Application.isEditor = developer;
        f.maker.AdjustLevel();
        f.maker.MakeLevel();
        Assert.Equal(developer, f.log.Contains("Police Manager instance is now null!"));
        Assert.Equal(developer, f.log.Contains("destroy progress system is null!"));
        Assert.True(f.maker.BuildingCount > 0);
    }

    [Fact]
    public void InTheStageSceneTheProgressSystemGetsTheBuildingCountAndThePoliceTheirRequests()
    {
        using var host = new HeadlessHost(Scenes.SceneNames.Stage, setup: () =>
        {
            SaveManager.PlayerData.gameLevel = 9;
            SaveManager.PlayerData.myCar = 0; // the fire engine would run its light routine too
            Scenes.GameScenes.Register();
        });
        host.RunFrame();
        var maker = GameObject.FindObjectOfType<LevelMaker2>()!;
        Assert.Equal(maker.BuildingCount, DestroyProgressSystem.instance!.propCount);
        Assert.Equal(GameObject.FindGameObjectsWithTag(Tags.Building).Length, maker.BuildingCount);
        Assert.Equal(1, host.runtime.runningRoutines); // the police request routine
        Assert.NotNull(PoliceManager.instance);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(40)]
    public void TheStartSceneAlwaysBuildsThirtyCells(int level)
    {
        using var f = new CityFixture(level, sceneName: Scenes.SceneNames.Start);
        f.maker.AdjustLevel();
        Assert.Equal(30, f.maker.mapSize);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void MaxDepthLimitsTheLines(int maxDepth, int lines)
    {
        using var f = new CityFixture(11);
        f.maker.maxDepth = maxDepth;
        f.maker.AdjustLevel();
        f.maker.MakeLevel();
        Assert.Equal(lines, f.maker.partLines.Count);
        Assert.Equal(lines == 0 ? 0 : 40, f.maker.roadTileCount);
        if (lines == 1)
        {
            var l = f.maker.partLines[0];
            Assert.True(l.isVertical);
            Assert.InRange(l.x, 12f, 28f);
            Assert.Equal((0f, 40f, -1), (l.y, l.w, l.parentIndex));
        }
    }

    [Fact]
    public void LinesComeAfterTheirParentsAndSpanTheirRegion()
    {
        for (int seed = 1; seed <= 10; seed++)
        {
            using var f = new CityFixture(12, seed);
            f.maker.AdjustLevel();
            f.maker.MakeLevel();
            var lines = f.maker.partLines;
            Assert.Equal(-1, lines[0].parentIndex);
            for (int i = 1; i < lines.Count; i++)
            {
                var l = lines[i];
                Assert.InRange(l.parentIndex, 0, i - 1);
                Assert.True(l.x <= l.z && l.y <= l.w);
                Assert.Equal(l.x, MathF.Round(l.x));
                Assert.Equal(l.y, MathF.Round(l.y));
            }
        }
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(10f, -1)] // a line on the far edge lays nothing
    public void VerticalRoadsRoundHalvesToEven(float x, int column)
    {
        using var f = new CityFixture();
        f.EmptyMap(10, new CustomVector4(x, 0, x, 10));
        f.maker.MakeRoad();
        if (column < 0)
        {
            Assert.Equal(0, f.maker.roadTileCount);
            return;
        }
        Assert.Equal(10, f.maker.roadTileCount);
        for (int r = 0; r < 10; r++) Assert.Equal(LevelMaker2.Road, f.maker.tempMap[column, r]);
    }

    [Fact]
    public void ACrossingGetsTwoTilesButStaysRoad()
    {
        using var f = new CityFixture();
        f.EmptyMap(10, new CustomVector4(4, 0, 4, 10), new CustomVector4(0, 6, 10, 6, 0));
        f.maker.MakeRoad();
        Assert.Equal(20, f.maker.roadTileCount);
        Assert.Equal(19, f.Count(LevelMaker2.Road));
        var tilesAtCrossing = GameObject.FindObjectsOfType<MeshRenderer>()
            .Count(r => r.gameObject.name.StartsWith("Road") && r.transform.position == f.maker.CellToWorld(4, 6));
        Assert.Equal(2, tilesAtCrossing);
    }

    [Fact]
    public void BuildingsStandOnEvenRowsFacingTheRoad()
    {
        using var f = new CityFixture();
        f.EmptyMap(12, new CustomVector4(5, 0, 5, 12));
        f.maker.MakeRoad();
        f.maker.MakeBuilding();
        var left = f.maker.placedBuildings.Where(b => b.c == 3).ToList();
        var right = f.maker.placedBuildings.Where(b => b.c == 6).ToList();
        Assert.Equal(f.maker.placedBuildings.Count, left.Count + right.Count);
        Assert.All(f.maker.placedBuildings, b => Assert.Equal(0, b.r % 2));
        Assert.All(left, b => Assert.Equal(90f, b.yaw));
        Assert.All(right, b => Assert.Equal(270f, b.yaw));
        Assert.Equal(new[] { 0, 2, 4, 6, 8, 10 }, left.Select(b => b.r));
        Assert.Equal(f.maker.BuildingCount, f.Count(LevelMaker2.Building));
        // Each building is turned so its front (+z) looks at the road.
        var building = GameObject.FindGameObjectsWithTag(Tags.Building)[0];
        Assert.True(Vector3.Distance(building.transform.forward, Vector3.UnitX) < 1e-4f);
        Assert.Equal(new Vector3(2, 2, 2), building.transform.localScale);
    }

    [Theory]
    [InlineData(2, 6)]  // C − 2 = 0: no left building at the map's edge
    [InlineData(3, 12)]
    [InlineData(9, 6)]  // C + 1 = 10 = mapSize − 1: no right building
    [InlineData(8, 12)]
    public void AnchorsKeepOffTheMapEdge(int column, int expected)
    {
        using var f = new CityFixture();
        f.EmptyMap(11, new CustomVector4(column, 0, column, 11));
        f.maker.MakeRoad();
        f.maker.MakeBuilding();
        Assert.Equal(expected, f.maker.BuildingCount);
        Assert.All(f.maker.placedBuildings, b => Assert.InRange(b.c, 1, 9));
    }

    [Fact]
    public void NoBuildingNextToACrossing()
    {
        using var f = new CityFixture();
        f.EmptyMap(16, new CustomVector4(8, 0, 8, 16), new CustomVector4(0, 8, 8, 8, 0));
        f.maker.MakeRoad();
        f.maker.MakeBuilding();
        Assert.DoesNotContain(f.maker.placedBuildings, b => b.c == 6 && b.r == 8);
        Assert.DoesNotContain(f.maker.placedBuildings, b => Math.Abs(b.c - 8) <= 3 && Math.Abs(b.r - 8) <= 1 && b.c != 9);
    }

    [Theory]
    [InlineData(5, 5, 0, true)]
    [InlineData(5, 5, LevelMaker2.Road, false)]
    [InlineData(5, 5, LevelMaker2.Environment, false)]
    [InlineData(0, 0, 0, true)] // clipped at the corner
    public void HousingNeedsAClearThreeByThreeBlock(int x, int y, short neighbour, bool valid)
    {
        using var f = new CityFixture();
        f.EmptyMap(10);
        f.maker.tempMap[x + 1 > 9 ? x : x + 1, y] = neighbour;
        Assert.Equal(valid, f.maker.IsValidForHousing(x, y));
    }

    [Theory]
    [InlineData(LevelMaker2.Environment, 1, 0, true)]
    [InlineData(LevelMaker2.Building, 1, 1, false)]
    [InlineData(LevelMaker2.Road, -1, 0, true)] // the block is the cell and its right neighbour only
    [InlineData(LevelMaker2.Water, 0, -1, false)]
    public void EnvironmentNeedsTwoColumnsByThreeRowsOfFreeOrPropCells(short code, int dc, int dr, bool valid)
    {
        using var f = new CityFixture();
        f.EmptyMap(10);
        f.maker.tempMap[5 + dc, 5 + dr] = code;
        Assert.Equal(valid, f.maker.IsValidForEnvironment(5, 5));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void EnvPercentDecidesTheFill(float percent, bool everyCell)
    {
        using var f = new CityFixture();
        f.EmptyMap(8);
        f.maker.envPercent = percent;
        f.maker.MakeEnvironment();
        Assert.Equal(everyCell ? 64 : 0, f.maker.placedEnvironment.Count);
        Assert.Equal(GameObject.FindGameObjectsWithTag(Tags.Environment).Length, f.maker.placedEnvironment.Count);
    }

    [Fact]
    public void ASetWithoutBuildingCountStillPlacesTemplateZero()
    {
        using var f = new CityFixture();
        f.EmptyMap(12, new CustomVector4(5, 0, 5, 12));
        f.maker.buildingObjCount = new int[6];
        f.maker.MakeRoad();
        f.maker.MakeBuilding();
        Assert.NotEmpty(f.maker.placedBuildings);
        Assert.All(f.maker.placedBuildings, b => Assert.Equal("Buildings/0/0", b.template));
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(4, 1f)]
    public void WindowsGlowOnlyAtNight(int level, float glow)
    {
        using var f = new CityFixture(level);
        f.maker.AdjustLevel();
        f.maker.MakeLevel();
        var buildings = GameObject.FindGameObjectsWithTag(Tags.Building);
        Assert.NotEmpty(buildings);
        foreach (var b in buildings)
        {
            var r = b.GetComponent<MeshRenderer>()!;
            Assert.True(r.hasOwnMaterial);
            Assert.Equal(new Color(glow, glow, glow, 1f), r.material.GetColor(Material.EmissionProperty));
        }
    }

    [Theory]
    [InlineData(10, 5f)]
    [InlineData(19, 5f)]
    [InlineData(22, 5.4f)]
    [InlineData(30, 7f)]
    [InlineData(40, 9f)]
    public void TheGroundGrowsWithTheMap(int mapSize, float k)
    {
        using var f = new CityFixture();
        f.maker.mapSize = mapSize;
        f.maker.AdjustPlaneScale();
        Assert.Equal(k, f.city.plane.transform.localScale.X, 4);
        Assert.Equal(new Vector3(2 * k, 8, 2 * k), f.city.islandUnder.transform.localScale);
    }

    [Fact]
    public void WaterRunsAlongThePartitionAndSparesRoads()
    {
        for (int seed = 1; seed <= 5; seed++)
        {
            using var f = new CityFixture(12, seed);
            f.maker.AdjustLevel();
            f.maker.MakeLevel();
            var roads = f.Count(LevelMaker2.Road);
            f.maker.MakeWater();
            Assert.True(roads == f.Count(LevelMaker2.Road), $"seed {seed}: {string.Join(" ", f.log.TakeLast(2))}");
            // Where the path doubles back a cell is filled twice and holds two tiles.
            Assert.InRange(f.Count(LevelMaker2.Water), 1, f.maker.waterTileCount);
        }
    }

    [Fact]
    public void WaterNeedsTwoLines()
    {
        using var f = new CityFixture();
        f.EmptyMap(10);
        f.maker.maxDepth = 1;
        f.maker.MakeWater();
        Assert.Equal(0, f.maker.waterTileCount);
        Assert.Contains(f.log, l => l.Contains("two partition lines"));
    }

    [Fact]
    public void LineEqualityIgnoresTheParent()
    {
        Assert.True(new CustomVector4(1, 2, 1, 8, 3) == new CustomVector4(1, 2, 1, 8));
        Assert.True(new CustomVector4(1, 2, 1, 8) != new CustomVector4(1, 2, 1, 9));
    }

    [Fact]
    public void TheDebugLinesDrawTheOutlineInRedAndEachLineAboveTheCity()
    {
        using var f = new CityFixture();
        f.maker.mapSize = 10;
        f.maker.DebugLines([new CustomVector4(4, 0, 4, 10, 0), new CustomVector4(0, 6, 4, 6, 1)]);

        var outline = GameObject.Find("outline")!.GetComponent<LineRenderer>()!;
        Assert.True(outline.loop);
        Assert.Equal([new Vector3(0, 3, 0), new Vector3(0, 3, 10), new Vector3(10, 3, 10), new Vector3(10, 3, 0)], outline.points);
        Assert.Equal(new Color(1, 0, 0, 1), outline.material.GetColor(Material.TintProperty));
        Assert.Equal([new Vector3(4, 3, 0), new Vector3(4, 3, 10)], GameObject.Find("0")!.GetComponent<LineRenderer>()!.points);
        Assert.Equal([new Vector3(0, 3, 6), new Vector3(4, 3, 6)], GameObject.Find("1")!.GetComponent<LineRenderer>()!.points);
    }
}
