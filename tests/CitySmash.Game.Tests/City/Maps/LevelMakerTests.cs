/*
 * Checks LevelMaker, which builds a map as a list of JSON records (type, position, rotation)
 * instead of scene objects. MakePropList runs the whole chain of partition, roads, buildings and
 * props, where props start as a shuffled grid that passes over neighbouring cells then thin out.
 * Other tests set tempMap and partLines by hand and call MakeRoad and then MakeBuilding. Results
 * are decoded through Records, and equal seeds are used to compare two runs.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using CitySmash.Game.City;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Game.Tests.City.Maps;

public sealed class LevelMakerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The host field is created before this body runs, so the console is switched off after the
    /// host is up.
    /// </summary>
    public LevelMakerTests() => Debug.console = null;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The defaults switch steps off: depth 0 gives no lines and so no roads or buildings, share 0
    /// gives no props, and 0 passes leave the seed grid as it is. A test turns on only what it
    /// examines.
    /// </summary>
    private static LevelMaker Maker(int size, float envPercent = 0f, int nearTile = 0, int passes = 0, int maxDepth = 0, int minArea = 0) => new()
    {
        mapSize = size,
        envPercent = envPercent,
        envValidNearTile = nearTile,
        envCACount = passes,
        maxDepth = maxDepth,
        minArea = minArea,
        logNearTileCounts = false,
    };

    private static int Trues(bool[,] g) => g.Cast<bool>().Count(b => b);

    private static (string type, Vector3 pos, Vector3 rot)[] Records(IEnumerable<JsonObject> list) =>
        list.Select(r => (LevelMaker.ToStringJSONObject(r["type"]),
            StringParser.StringToVector3(LevelMaker.ToStringJSONObject(r["pos"])),
            StringParser.StringToVector3(LevelMaker.ToStringJSONObject(r["rot"])))).ToArray();

    /// <summary>
    /// The share is cut down to whole cells and limited to the grid: 49 × 0.3 = 14.7 gives 14, and
    /// 1.5 gives 100 of 100. Shuffling moves cells but must not change their number.
    /// </summary>
    [Theory]
    [InlineData(10, 0.5f, 50)]
    [InlineData(10, 0.999f, 99)] // truncated, not rounded
    [InlineData(7, 0.3f, 14)]    // 14.7 cells
    [InlineData(10, 0f, 0)]
    [InlineData(10, 1.5f, 100)]
    [InlineData(0, 0.5f, 0)]
    public void The_seed_has_the_share_of_cells_truncated_and_the_shuffle_keeps_it(int size, float percent, int expected)
    {
        Random.InitState(11);
        Assert.Equal(expected, Trues(Maker(size, percent).SeededGrid()));
    }

    [Fact]
    public void Without_passes_the_props_are_the_shuffled_seed_on_free_blocks()
    {
        Random.InitState(5);
        var seed = Maker(12, 0.4f).SeededGrid();
        // The same seed again, so MakePropList shuffles its grid exactly as the separate call did
        // and the two can be compared cell by cell.
        Random.InitState(5);
        var m = Maker(12, 0.4f);
        m.MakePropList();

        var env = Records(m.propList).Where(r => r.type == "env").Select(r => (x: (int)r.pos.X, y: (int)r.pos.Z)).ToArray();
        Assert.Equal(Trues(seed), env.Length);
        Assert.All(env, c => Assert.True(seed[c.x, c.y]));
        Assert.All(Records(m.propList), r => Assert.True(r.rot.Y == MathF.Floor(r.rot.Y) && r.rot.Y is >= 0f and < 360f));
    }

    /// <summary>
    /// On a full grid a corner sees 2 × 2 cells, an edge cell 2 × 3 and an inner cell 3 × 3,
    /// because cells outside are not counted.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4)]
    [InlineData(4, 4, 4)]
    [InlineData(0, 2, 6)]
    [InlineData(2, 4, 6)]
    [InlineData(2, 2, 9)]
    public void A_cell_counts_its_block_itself_included_and_only_inside_the_grid(int x, int y, int count)
    {
        var full = new bool[5, 5];
        for (int i = 0; i < 5; i++) for (int j = 0; j < 5; j++) full[i, j] = true;
        Assert.Equal(count, Maker(5).NearTileCount(full, x, y));
    }

    /// <summary>
    /// A corner counts 4, below the threshold of 5. Its edge neighbours drop from 6 to 5 once it is
    /// gone and just survive, so only the four corners are lost.
    /// </summary>
    [Fact]
    public void With_a_threshold_above_four_the_corners_always_die()
    {
        var m = Maker(8, envPercent: 1f, nearTile: 5, passes: 1);
        m.MakePropList();
        var env = Records(m.propList).Select(r => ((int)r.pos.X, (int)r.pos.Z)).ToHashSet();
        Assert.Equal(64 - 4, env.Count);
        Assert.DoesNotContain((0, 0), env);
        Assert.DoesNotContain((7, 7), env);
    }

    [Fact]
    public void A_pass_updates_in_place_so_a_dead_cell_counts_against_the_next()
    {
        // Side cells count 6 and inner ones 9: judged on a copy, only the four corners would die
        // at threshold 6. In place the dead corner takes one from its neighbour, which dies and
        // takes one from the next, row after row.
        var m = Maker(6, envPercent: 1f, nearTile: 6, passes: 1);
        // An inner cell goes too: with the three cells of the row before it and the one beside it
        // already dead, 9 falls to 5, below 6.
        m.MakePropList();
        Assert.Empty(m.propList);
    }

    [Fact]
    public void A_road_down_the_middle_gets_buildings_on_even_rows_facing_it_from_both_sides()
    {
        var m = Maker(12);
        m.tempMap = new short[12, 12];
        // The second line lies on the far edge: it lays no road, but still a row of buildings on its near side.
        m.partLines = [new CustomVector4(6, 0, 6, 12), new CustomVector4(12, 0, 12, 12)];
        m.MakeRoad();
        m.MakeBuilding();

        var expected = Enumerable.Range(0, 12).Select(r => ("road", new Vector3(6, 0, r), Vector3.Zero))
            .Concat(Enumerable.Range(0, 6).SelectMany(i => new[]
            {
                ("building", new Vector3(4, 0, 2 * i), new Vector3(0, 90, 0)),
                ("building", new Vector3(7, 0, 2 * i), new Vector3(0, 270, 0)),
            }))
            .Concat(Enumerable.Range(0, 6).Select(i => ("building", new Vector3(10, 0, 2 * i), new Vector3(0, 90, 0))));
        // The order is compared as well: all roads first, then buildings line by line, with left
        // before right in each row. Positions are cell numbers, not world units.
        Assert.Equal(expected, Records(m.propList));
        Assert.Equal(LevelMaker.Building, m.tempMap[7, 10]);
    }

    [Fact]
    public void Crossing_roads_give_two_road_records_in_one_cell_and_leave_the_crossing_without_buildings()
    {
        var m = Maker(10);
        m.tempMap = new short[10, 10];
        m.partLines = [new CustomVector4(5, 0, 5, 10), new CustomVector4(0, 4, 10, 4, 0)];
        m.MakeRoad();
        m.MakeBuilding();
        var recs = Records(m.propList);
        Assert.Equal(2, recs.Count(r => r.type == "road" && r.pos == new Vector3(5, 0, 4)));
        // Rows 3 to 5 touch the horizontal road: no anchor beside the vertical one there.
        Assert.DoesNotContain(recs, r => r.type == "building" && r.pos.Z is >= 3f and <= 5f && r.pos.X is 3f or 6f);
    }

    /// <summary>
    /// Both makers must cut the same map from one seed. That holds only while MakePropList makes
    /// its partition draws before any others.
    /// </summary>
    [Fact]
    public void The_partition_is_the_stage_generators_for_the_same_draws()
    {
        Random.InitState(77);
        var m = Maker(30, maxDepth: 6, minArea: 40);
        m.MakePropList();

        Random.InitState(77);
        var stage = new LevelMaker2 { mapSize = 30, maxDepth = 6, minArea = 40 };
        var lines = new List<CustomVector4>();
        stage.RecursivePartition(lines, Vector2.Zero, new Vector2(30, 30), 0, -1);

        // Spelled out field by field because line equality would overlook a different parent
        // index.
        Assert.Equal(lines.Select(l => (l.x, l.y, l.z, l.w, l.parentIndex)), m.partLines.Select(l => (l.x, l.y, l.z, l.w, l.parentIndex)));
        Assert.True(lines.Count > 3);
    }

    /// <summary>
    /// Here the block is three columns by three rows, so for (1, 1) it reaches the road at (2, 2).
    /// The stage generator's block is only two columns wide.
    /// </summary>
    [Fact]
    public void Env_cells_need_their_whole_block_free_of_roads_and_buildings()
    {
        var m = Maker(6);
        m.tempMap = new short[6, 6];
        m.tempMap[2, 2] = LevelMaker.Road;
        m.tempMap[4, 4] = LevelMaker.Environment;
        Assert.False(m.IsValidForEnvironment(1, 1)); // the road is in its block (diagonally)
        Assert.False(m.IsValidForEnvironment(3, 3));
        Assert.True(m.IsValidForEnvironment(5, 5));  // other props do not block; clipped at the edge
        Assert.True(m.IsValidForEnvironment(0, 4));
    }
}
