/*
 * Checks how LevelMaker2 turns a level number into a city: settings first, then partition lines,
 * then the roads, buildings, props and water it marks in tempMap and places as objects. Full-city
 * tests call AdjustLevel before MakeLevel, since the level step sets the map size the build works
 * with. Tests of a single step use EmptyMap to give the maker a clear grid and chosen lines, and
 * lay roads before buildings, which are placed around them. Random is shared static state, so
 * several tests save it, make the expected draws, restore it and let the maker repeat them.
 */
using System.Numerics;
using CitySmash.Game.City;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Save;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Game.Tests.City;

public class LevelMaker2Tests
{
    /// <summary>
    /// The rows agree with integer arithmetic: size min(40, 3 × level + 7), police count (level −
    /// 3) / 2 cut toward zero, police level max(1, level / 5), day when (level − 1) / 3 is even,
    /// scheme (level − 1) / 6 modulo 6. Level 20 gives size 40, count 8, police level 4, day
    /// because 19 / 3 = 6 is even, and scheme 19 / 6 = 3. Level 1 gives a count of −1, which is
    /// kept and not raised to zero.
    /// </summary>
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
    // Above level 30 the light keeps turning every three levels and the scheme every six, round six schemes.
    [InlineData(31, 40, 14, 6, true, 5)]
    [InlineData(34, 40, 15, 6, false, 5)]
    [InlineData(36, 40, 16, 7, false, 5)]
    [InlineData(40, 40, 18, 8, false, 0)]
    [InlineData(43, 40, 20, 8, true, 1)]
    [InlineData(46, 40, 21, 9, false, 1)]
    [InlineData(73, 40, 35, 14, true, 0)]
    [InlineData(100, 40, 48, 20, false, 4)]
    public void TheLevelSetsSizePoliceLightAndScheme(int level, int mapSize, int policeCount, int policeLevel, bool day, int index)
    {
        using var f = new CityFixture(level);
        f.maker.AdjustLevel();
        Assert.Equal(mapSize, f.maker.mapSize);
        Assert.Equal((policeCount, policeLevel), (f.maker.policeCount, f.maker.policeLevel));
        Assert.Equal(day, MapColorManager.instance!.isDay);
        Assert.Equal(index, f.maker.targetPropLevel);
        // One scheme index picks from either the day list or the night list, so a wrong light or a
        // wrong index both show up in the camera's background colour.
        var expectedSky = day ? f.city.colours.daySkyColors[index] : f.city.colours.nightSkyColors[index];
        Assert.Equal(expectedSky, Platform.Camera.main!.backgroundColor);
    }

    /// <summary>
    /// The fixture supplies neither a police manager nor a progress system, so MakeLevel meets both
    /// gaps. It must carry on in both modes; the flag only decides whether the two messages reach
    /// the log.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutDispatcherOrProgressSystemTheCityIsStillBuiltAndOnlyDeveloperModeLogsTheGaps(bool developer)
    {
        using var f = new CityFixture(5);
        // Set before the maker runs, because the messages are written during the build and a later
        // change could not affect them.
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
        // Runs the real stage scene instead of the bare fixture, so the maker finds the systems it
        // reports to. The save data is filled in during setup because the level and car must be
        // known before the scene's objects read them.
        using var host = new HeadlessHost(Scenes.SceneNames.Stage, setup: () =>
        {
            SaveManager.PlayerData.gameLevel = 9;
            SaveManager.PlayerData.myCar = 0; // the fire engine would run its light routine too
            Scenes.GameScenes.Register();
        });
        host.RunFrame();
        var maker = GameObject.FindObjectOfType<LevelMaker2>()!;
        // Together with the next check this ties three numbers: what the maker counted, what the
        // progress system was told, and how many tagged buildings exist. If they differed, the
        // share of the city destroyed would be measured against a wrong total.
        Assert.Equal(maker.BuildingCount, DestroyProgressSystem.instance!.propCount);
        Assert.Equal(GameObject.FindGameObjectsWithTag(Tags.Building).Length, maker.BuildingCount);
        Assert.Equal(1, host.runtime.runningRoutines); // the police request routine
        Assert.NotNull(PoliceManager.instance);
    }

    /// <summary>
    /// In the stage these levels would give sizes 10, 40 and 40, so a result of 30 for all three
    /// shows that the scene, not the saved level, decides the size here.
    /// </summary>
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

    /// <summary>
    /// The saved level stays 1 throughout, which by itself would mean day and scheme 0. Any night
    /// or later scheme therefore has to come from the drawn level.
    /// </summary>
    [Fact]
    public void TheStartSceneTakesItsLightAndSchemeFromADrawnLevel()
    {
        var nights = 0;
        var late = 0;
        for (int seed = 1; seed <= 30; seed++)
        {
            using var f = new CityFixture(1, seed, Scenes.SceneNames.Start);
            // The display level is the first draw of the start scene's level step.
            var state = Random.GetState();
            // Makes the same draw the maker is about to make, then puts the generator back so
            // AdjustLevel receives the identical number. This works only while that draw stays the
            // first one in the level step.
            var shown = Random.Range(1, 100);
            Random.SetState(state);
            f.maker.AdjustLevel();
            // A drawn level of 40 gives 39 / 3 = 13, which is odd, so night; its scheme is 39 / 6
            // = 6, modulo 6 = 0.
            var night = (shown - 1) / 3 % 2 == 1;
            Assert.True(night != MapColorManager.instance!.isDay, $"display level {shown}");
            Assert.Equal((shown - 1) / 6 % 6, f.maker.targetPropLevel);
            if (night) nights++;
            if (shown > 30) late++;
        }
        // Guards against a loop that passes without variety: about half of the 30 seeds should
        // give night, and about two thirds a level above 30.
        Assert.InRange(nights, 5, 25);
        Assert.InRange(late, 10, 30);
    }

    [Theory]
    // depth → the line's direction and the range of its split fraction
    [InlineData(0, true, 0.3f, 0.7f)]
    [InlineData(1, false, 0.2f, 0.8f)] // across, the cut may go nearer the edges
    [InlineData(2, true, 0.3f, 0.7f)]
    [InlineData(3, false, 0.2f, 0.8f)]
    public void RegularSplitsAlternateAndEachDepthDrawsFromItsOwnRange(int depth, bool vertical, float lo, float hi)
    {
        // The host is needed although no city is built, since Partition draws from the platform's
        // Random.
        using var host = new HeadlessHost();
        Random.InitState(7);
        var start = new Vector2(100, 300);
        const float size = 1000f;
        float min = 1f, max = 0f;
        for (int i = 0; i < 400; i++)
        {
            var lines = new List<CustomVector4>();
            // A depth limit of depth + 1 allows this one cut and no children. The huge minArea
            // does not stop it, because the area rule is applied to the children and not to the
            // region passed in: 1000 × 1000 is far below int.MaxValue and is still cut.
            LevelMaker2.Partition(lines, start, start + new Vector2(size), depth, 5, depth + 1, int.MaxValue, true);
            var l = Assert.Single(lines);
            Assert.Equal(vertical, l.isVertical);
            Assert.Equal(5, l.parentIndex);
            // A line runs across the whole region it cuts, so its fixed ends must equal the
            // region's own edges: 300 to 1300 down, or 100 to 1100 across.
            if (vertical) Assert.Equal((300f, 1300f), (l.y, l.w));
            else Assert.Equal((100f, 1100f), (l.x, l.z));
            // Turns the line's position back into the drawn fraction. Positions are rounded to
            // whole units, so the large size of 1000 keeps that error within 0.0005; a line at x =
            // 450 from a start of 100 gives 0.35.
            var fraction = ((vertical ? l.x : l.y) - (vertical ? start.X : start.Y)) / size;
            Assert.InRange(fraction, lo, hi);
            min = MathF.Min(min, fraction);
            max = MathF.Max(max, fraction);
        }
        // The whole range is used, not a narrower one.
        Assert.InRange(min, lo, lo + 0.01f);
        // With 400 draws from a fixed seed both ends of the range are approached within 0.01, so
        // narrowing the range at either end would be caught.
        Assert.InRange(max, hi - 0.01f, hi);
    }

    /// <summary>
    /// With the last argument false the direction is no longer tied to the depth. The order of the
    /// two draws matters: swapping them would use up the same generator state differently and
    /// change the city made from a given seed.
    /// </summary>
    [Fact]
    public void RandomSplitsDrawTheDirectionFirstThenAFractionFromTheWideRange()
    {
        using var host = new HeadlessHost();
        Random.InitState(11);
        var start = new Vector2(100, 300);
        const float size = 1000f;
        var verticals = 0;
        for (int i = 0; i < 200; i++)
        {
            var state = Random.GetState();
            // These two draws mirror the maker's own, in the same order and with the same bounds.
            // The integer range leaves out its upper end, so 0 means vertical and 1 across.
            var vertical = Random.Range(0, 2) == 0;
            var fraction = Random.Range(0.2f, 0.8f);
            Random.SetState(state);
            var lines = new List<CustomVector4>();
            var depth = i % 2; // the depth does not matter
            LevelMaker2.Partition(lines, start, start + new Vector2(size), depth, -1, depth + 1, int.MaxValue, false);
            var l = Assert.Single(lines);
            Assert.Equal(vertical, l.isVertical);
            var at = vertical ? l.x : l.y;
            var from = vertical ? start.X : start.Y;
            // Compared exactly, without a tolerance, because the result is rounded to a whole
            // unit: size 1000, fraction 0.4567 and start 100 give 557.
            Assert.Equal(MathF.Round(size * fraction + from), at);
            if (vertical) verticals++;
        }
        Assert.InRange(verticals, 70, 130);
    }

    /// <summary>
    /// Suppose the cut falls at column 4, leaving areas 40 and 70. A minArea of 40 cuts both
    /// children, 41 only the larger, 70 still the larger, and 71 neither. So equality counts as
    /// large enough.
    /// </summary>
    [Theory]
    // minArea set to one child's area, or one more → which children are cut again
    [InlineData(false, 0, true, true)]
    [InlineData(false, 1, false, true)]
    [InlineData(true, 0, false, true)]
    [InlineData(true, 1, false, false)]
    public void AChildIsCutAgainWhenItsAreaIsAtLeastMinArea(bool larger, int plus, bool smallCut, bool largeCut)
    {
        using var host = new HeadlessHost();
        // 11 × 10: the first cut (column 3 … 8) never halves the area.
        var end = new Vector2(11, 10);
        for (int seed = 1; seed <= 6; seed++)
        {
            Random.InitState(seed);
            var state = Random.GetState();
            var first = new List<CustomVector4>();
            // A trial run limited to one line, only to learn where the first cut falls. The
            // children's areas, and from them minArea, can be worked out only after that.
            LevelMaker2.Partition(first, Vector2.Zero, end, 0, -1, 1, 0, true);
            var x = first[0].x;
            var (left, right) = (x * 10f, (11f - x) * 10f);
            var leftIsSmall = left < right;
            var minArea = (int)(larger ? MathF.Max(left, right) : MathF.Min(left, right)) + plus;

            // Going back to the saved state makes the second run repeat the same first cut, so the
            // minArea just computed fits its children.
            Random.SetState(state);
            var lines = new List<CustomVector4>();
            LevelMaker2.Partition(lines, Vector2.Zero, end, 0, -1, 2, minArea, true);
            Assert.Equal(x, lines[0].x);
            // Children lie one level deeper and are cut across, so a line in the left child runs
            // from 0 to x and one in the right child from x to 11. Its ends alone tell which child
            // was cut.
            var leftCut = lines.Skip(1).Count(l => l.x == 0f && l.z == x);
            var rightCut = lines.Skip(1).Count(l => l.x == x && l.z == 11f);
            Assert.Equal(leftIsSmall ? smallCut : largeCut, leftCut == 1);
            Assert.Equal(leftIsSmall ? largeCut : smallCut, rightCut == 1);
            Assert.Equal(1 + leftCut + rightCut, lines.Count);
            Assert.All(lines.Skip(1), l => Assert.Equal(0, l.parentIndex));
            // The first child is cut before the second.
            if (leftCut + rightCut == 2) Assert.Equal(0f, lines[1].x);
        }
    }

    /// <summary>
    /// Level 11 gives a map of 40. With no line there is no road at all; a single line down the map
    /// lays one tile for each of its 40 rows.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void MaxDepthLimitsTheLines(int maxDepth, int lines)
    {
        using var f = new CityFixture(11);
        // Set before AdjustLevel, which leaves it alone, as the resulting line counts show.
        f.maker.maxDepth = maxDepth;
        f.maker.AdjustLevel();
        f.maker.MakeLevel();
        Assert.Equal(lines, f.maker.partLines.Count);
        Assert.Equal(lines == 0 ? 0 : 40, f.maker.roadTileCount);
        if (lines == 1)
        {
            var l = f.maker.partLines[0];
            Assert.True(l.isVertical);
            // The first cut of a regular partition takes 0.3 to 0.7 of the size: 0.3 × 40 = 12 and
            // 0.7 × 40 = 28.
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
                // Whole coordinates matter because lines are used as grid columns and rows.
                Assert.Equal(l.x, MathF.Round(l.x));
                Assert.Equal(l.y, MathF.Round(l.y));
            }
        }
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4. A line at 10 lies
    /// outside columns 0 to 9, so it is skipped instead of being moved onto column 9.
    /// </summary>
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

    /// <summary>
    /// Two lines of 10 cells lay 20 tiles, but the shared cell (4, 6) is marked once in the grid,
    /// leaving 19 road cells. The tile count may therefore exceed the number of road cells.
    /// </summary>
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

    /// <summary>
    /// For a road in column 5 the anchors are column 5 − 2 = 3 on the left and 5 + 1 = 6 on the
    /// right. The two yaws differ by 180 degrees so that both rows face the road between them.
    /// </summary>
    [Fact]
    public void BuildingsStandOnEvenRowsFacingTheRoad()
    {
        using var f = new CityFixture();
        f.EmptyMap(12, new CustomVector4(5, 0, 5, 12));
        f.maker.MakeRoad();
        f.maker.MakeBuilding();
        var left = f.maker.placedBuildings.Where(b => b.c == 3).ToList();
        var right = f.maker.placedBuildings.Where(b => b.c == 6).ToList();
        // The two lists together must account for the whole result, so a building in any other
        // column would fail here.
        Assert.Equal(f.maker.placedBuildings.Count, left.Count + right.Count);
        Assert.All(f.maker.placedBuildings, b => Assert.Equal(0, b.r % 2));
        Assert.All(left, b => Assert.Equal(90f, b.yaw));
        Assert.All(right, b => Assert.Equal(270f, b.yaw));
        Assert.Equal(new[] { 0, 2, 4, 6, 8, 10 }, left.Select(b => b.r));
        // A building marks one cell only, its anchor, although its model is scaled by 2.
        Assert.Equal(f.maker.BuildingCount, f.Count(LevelMaker2.Building));
        // Each building is turned so its front (+z) looks at the road.
        var building = GameObject.FindGameObjectsWithTag(Tags.Building)[0];
        Assert.True(Vector3.Distance(building.transform.forward, Vector3.UnitX) < 1e-4f);
        Assert.Equal(new Vector3(2, 2, 2), building.transform.localScale);
    }

    /// <summary>
    /// Rows 0 to 10 hold six even rows, so a full side has 6 buildings. A total of 12 means both
    /// sides were built and 6 that one was left out at the edge.
    /// </summary>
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

    /// <summary>
    /// The across road covers columns 0 to 8 and stops at the vertical one, so only the left side
    /// has a corner to keep clear.
    /// </summary>
    [Fact]
    public void NoBuildingNextToACrossing()
    {
        using var f = new CityFixture();
        f.EmptyMap(16, new CustomVector4(8, 0, 8, 16), new CustomVector4(0, 8, 8, 8, 0));
        f.maker.MakeRoad();
        f.maker.MakeBuilding();
        Assert.DoesNotContain(f.maker.placedBuildings, b => b.c == 6 && b.r == 8);
        // Column 9 is exempt because it lies beyond the end of the across road, where a building
        // may stand level with the crossing.
        Assert.DoesNotContain(f.maker.placedBuildings, b => Math.Abs(b.c - 8) <= 3 && Math.Abs(b.r - 8) <= 1 && b.c != 9);
    }

    /// <summary>
    /// A prop blocks housing just as a road does. At corner (0, 0) the cells outside the map are
    /// ignored and do not count as blocked.
    /// </summary>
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

    /// <summary>
    /// For cell (5, 5) the block is columns 5 to 6 by rows 4 to 6. A building at (6, 6) or water at
    /// (5, 4) falls inside and blocks it, a road at (4, 5) falls outside, and another prop at (6,
    /// 5) is accepted.
    /// </summary>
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

    /// <summary>
    /// At 1 every draw passes and, since props do not block one another, all 8 × 8 = 64 cells are
    /// filled. At −1 no draw can pass.
    /// </summary>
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

    /// <summary>
    /// A count of zero must not leave the roadside empty or index past the templates: the anchors
    /// are still used and take the template ending in 0.
    /// </summary>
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

    /// <summary>
    /// Level 1 is a day level and level 4 the first night level, giving black and white emission.
    /// </summary>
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
            // The glow has to sit on the renderer's own material; on a shared one, changing a
            // single building would change the others too.
            Assert.True(r.hasOwnMaterial);
            Assert.Equal(new Color(glow, glow, glow, 1f), r.material.GetColor(Material.EmissionProperty));
        }
    }

    /// <summary>
    /// The scale follows max(5, mapSize / 5 + 1). For 22 that is 4.4 + 1 = 5.4, while 19 would give
    /// 4.8 and is held at 5. The island below is twice as wide and deep, with a fixed height of 8.
    /// </summary>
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

    /// <summary>
    /// Water is added after the roads, so it must pass over road cells without overwriting them.
    /// The road count before and after shows whether it did.
    /// </summary>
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

    /// <summary>
    /// A water channel through a partition of three lines: L0 down the map at column X, L1 across
    /// its left part at row Y1, L2 across its right part at row Y2. Drawn from A and B, the path runs
    /// B … their common ancestor … A and turns at the corners listed (as line ends and crossings).
    /// </summary>
    [Theory]
    [InlineData(0, 1, "0,Y1 X,Y1 X,N")]
    [InlineData(1, 0, "X,0 X,Y1 X,Y1")]
    [InlineData(2, 1, "0,Y1 X,Y1 X,Y2 N,Y2")]
    [InlineData(1, 2, "X,Y2 X,Y2 X,Y1 X,Y1")]
    [InlineData(0, 2, "X,Y2 X,Y2 X,N")]
    [InlineData(2, 0, "X,0 X,Y2 N,Y2")]
    public void WaterTurnsAtTheCornersOfItsPathAndSitsOnTheHalfMapGrid(int a, int b, string corners)
    {
        // An odd map: the water's grid (whole half map) is one unit off the other objects'.
        const int n = 11;
        // The pair of lines cannot be passed in, since MakeWater draws it. The loop therefore
        // tries seeds until the wanted pair comes up, runs the checks once and returns.
        for (int seed = 1; ; seed++)
        {
            Assert.True(seed < 500, "no seed draws that pair");
            using var f = new CityFixture(1, seed);
            f.EmptyMap(n);
            f.maker.maxDepth = 2;
            f.maker.minArea = 0;
            // Everything from here to the second draw is a rehearsal of what MakeWater does first:
            // partition the map, then choose two lines. The state saved here is restored later so
            // that it makes the same choices.
            var state = Random.GetState();
            var lines = new List<CustomVector4>();
            f.maker.RecursivePartition(lines, Vector2.Zero, new Vector2(n, n), 0, -1);
            var ia = Random.Range(0, lines.Count);
            int ib;
            // Redraws until the second line differs from the first by its coordinates, as the
            // maker does. Leaving this out would put the rehearsal out of step with the real
            // draws.
            do ib = Random.Range(0, lines.Count);
            while (lines[ib] == lines[ia]);
            if ((ia, ib) != (a, b)) continue;
            Random.SetState(state);

            Assert.Equal(3, lines.Count);
            var (x, y1, y2) = (lines[0].x, lines[1].y, lines[2].y);
            // Confirms the shape the corner lists assume: L1 ends at the vertical line and L2
            // starts from it.
            Assert.Equal((0f, x, x, (float)n), (lines[1].x, lines[1].z, lines[2].x, lines[2].z));
            float Value(string v) => v switch { "0" => 0f, "N" => n, "X" => x, "Y1" => y1, "Y2" => y2, _ => throw new ArgumentException(v) };
            var points = corners.Split(' ').Select(p => p.Split(',')).Select(p => new Vector2(Value(p[0]), Value(p[1]))).ToList();
            var cells = new HashSet<(int c, int r)>();
            // Each leg fills cells from its smaller end up to, but not including, its larger end.
            // With X = 4 and Y1 = 3, the first row's path fills columns 0 to 3 of row 3, then rows
            // 3 to 10 of column 4, 12 cells in all. A corner listed twice is a leg of length zero
            // and fills nothing.
            for (int i = 0; i + 1 < points.Count; i++)
            {
                var (p, q) = (points[i], points[i + 1]);
                Assert.True(p.X == q.X || p.Y == q.Y, "a corner turns along one axis at a time");
                for (var c = (int)MathF.Min(p.X, q.X); c < (int)MathF.Max(p.X, q.X); c++) cells.Add((c, (int)p.Y));
                for (var r = (int)MathF.Min(p.Y, q.Y); r < (int)MathF.Max(p.Y, q.Y); r++) cells.Add(((int)p.X, r));
            }
            cells.RemoveWhere(cell => cell.c >= n || cell.r >= n);

            f.maker.MakeWater();
            var water = new HashSet<(int c, int r)>();
            for (int c = 0; c < n; c++)
                for (int r = 0; r < n; r++)
                    if (f.maker.tempMap[c, r] == LevelMaker2.Water) water.Add((c, r));
            Assert.True(cells.SetEquals(water), $"lines {string.Join(" ", lines)}: water at {string.Join(" ", water.OrderBy(w => w))}");

            var tiles = GameObject.FindObjectsOfType<MeshRenderer>().Where(m => m.gameObject.name == f.maker.waterObj!.name + "(Clone)").ToList();
            Assert.Equal(f.maker.waterTileCount, tiles.Count);
            // Half of 11 is taken as 5 and a cell is 2 units wide, so cell (0, 0) lies at (−10, 0,
            // −10) and cell (5, 5) at the origin.
            var places = cells.Select(cell => new Vector3((cell.c - 5) * 2f, 0f, (cell.r - 5) * 2f)).ToHashSet();
            Assert.All(tiles, t => Assert.Contains(t.transform.position, places));
            // Tiles may share a place, so only the distinct positions are compared with the number
            // of cells.
            Assert.Equal(places.Count, tiles.Select(t => t.transform.position).Distinct().Count());
            return;
        }
    }

    /// <summary>
    /// Lines are listed depth first: L0, then the left half's L1 to L3, then the right half's L4 to
    /// L6. A point has equal x and equal y, so it could pass for either direction, and the choice
    /// decides where the water turns.
    /// </summary>
    [Fact]
    public void AtALineThatIsASinglePointTheChannelTurnsAsAtAnAcrossLine()
    {
        // A 2 × 2 map cut three deep: L5 is the point (2, 0), made by cutting the empty strip under L4.
        CustomVector4[] partition =
        [
            new(1, 0, 1, 2, -1), new(0, 1, 1, 1, 0), new(1, 0, 1, 1, 1), new(1, 1, 1, 2, 1),
            new(1, 0, 2, 0, 0), new(2, 0, 2, 0, 4), new(2, 0, 2, 2, 4),
        ];
        using var f = new CityFixture();
        f.maker.maxDepth = 3;
        f.maker.minArea = 0;
        for (int seed = 1; ; seed++)
        {
            Assert.True(seed < 20000, "no seed makes that partition and draws L4 and L5");
            Random.InitState(seed);
            var lines = new List<CustomVector4>();
            f.maker.RecursivePartition(lines, Vector2.Zero, new Vector2(2, 2), 0, -1);
            // Equality leaves out the parent index, so the parents are compared separately; the
            // water path depends on them as much as on the coordinates.
            if (!lines.SequenceEqual(partition) || !lines.Select(l => l.parentIndex).SequenceEqual(partition.Select(l => l.parentIndex))) continue;
            if (Random.Range(0, 7) != 4) continue;
            int b;
            do b = Random.Range(0, 7);
            while (lines[b] == lines[4]);
            if (b != 5) continue;

            // From B = L5 to A = L4, its parent: the point counts as an across line, so the channel
            // turns at (L4.x, 0) = (1, 0) and runs back to L4's end (2, 0), filling cell (1, 0) twice.
            // Taken as a down line it would turn at (2, 0) and fill nothing.
            f.EmptyMap(2);
            // Seeding again makes MakeWater repeat the partition and both draws found by the
            // search. Nothing may draw between this and the call.
            Random.InitState(seed);
            f.maker.MakeWater();
            Assert.Equal(LevelMaker2.Water, f.maker.tempMap[1, 0]);
            Assert.Equal(1, f.Count(LevelMaker2.Water));
            Assert.Equal(2, f.maker.waterTileCount);
            return;
        }
    }

    /// <summary>
    /// The second line is redrawn until it differs from the first, which could never happen with
    /// one line. MakeWater has to give up with a message before it starts drawing.
    /// </summary>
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

    /// <summary>
    /// Two lines at the same place count as one even under different parents, which is what the
    /// water's redraw relies on to reject a pair without any path between them.
    /// </summary>
    [Fact]
    public void LineEqualityIgnoresTheParent()
    {
        Assert.True(new CustomVector4(1, 2, 1, 8, 3) == new CustomVector4(1, 2, 1, 8));
        Assert.True(new CustomVector4(1, 2, 1, 8) != new CustomVector4(1, 2, 1, 9));
    }

    /// <summary>
    /// Debug lines use raw map units, with a line's y becoming world z at a height of 3, so they
    /// are neither centred nor doubled like the placed tiles. The outline needs only four points
    /// because loop closes it.
    /// </summary>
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
