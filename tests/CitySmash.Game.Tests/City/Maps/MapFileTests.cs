/*
 * Runs the map command's make, show and place verbs in process and checks exit codes, output and
 * the props that come back. A test puts a map file in its temporary directory, made by the
 * command, by MapFile.Write or from hand-built text, then reads it through the command, MapFile or
 * a LevelManager. The two string writers keep collecting across calls, so a test clears them when
 * it must see one call's output by itself. Exit code 1 goes with a file or window that cannot be
 * used, 2 with a wrong command line.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using CitySmash.Game.City;
using CitySmash.Game.Save;
using CitySmash.Game.Stage;
using CitySmash.Game.Templates;
using CitySmash.Platform;
using CitySmash.Tools;

namespace CitySmash.Game.Tests.City.Maps;

public sealed class MapFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so directory, host and writers do not carry
    /// over between cases.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("citysmash-maps-").FullName;
    private readonly HeadlessHost host = new();
    private readonly StringWriter stdout = new(), stderr = new();

    public MapFileTests()
    {
        Debug.console = null;
        FlatTemplateSets.RegisterAll();
    }

    public void Dispose()
    {
        host.Dispose();
        // The delete is recursive because tests leave their files behind; a plain delete throws on
        // a directory that is not empty.
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Path.Combine returns a rooted second part unchanged, so on Unix the name "/dev/zero" reaches
    /// the device and not a file in the directory.
    /// </summary>
    private string PathIn(string name) => Path.Combine(dir, name);

    private int Map(params string[] args) => MapCommand.Run(args, stdout, stderr);

    [Fact]
    public void A_map_made_by_the_command_reads_back_to_the_same_props_and_shows_them_as_json()
    {
        var path = PathIn("made.txt");
        Assert.Equal(0, Map("make", "--size", "24", "--seed", "3", "--out", path));
        Assert.StartsWith($"wrote {path}: size 24, ", stdout.ToString());

        // Seeding the shared generator with the command's own seed makes this second maker draw
        // the same numbers, so its props can be compared with those in the file.
        Platform.Random.InitState(3);
        var maker = MapCommand.NewMaker(24);
        maker.MakePropList();
        var read = MapFile.Read(path);
        Assert.Equal(24, read.mapSize);
        // JsonObject compares by reference, so the records are compared as JSON text, which also
        // checks member order.
        Assert.Equal(maker.propList.Select(r => r.ToJsonString()), read.propList.Select(r => r.ToJsonString()));
        // Two empty lists would pass the comparison above; these lines make sure the map really
        // holds props.
        Assert.Contains(read.propList, r => LevelMaker.ToStringJSONObject(r["type"]) == "building");
        Assert.Contains(read.propList, r => LevelMaker.ToStringJSONObject(r["type"]) == "env");

        // The "wrote" line from make is still in the writer and would break the JSON parse below.
        stdout.GetStringBuilder().Clear();
        Assert.Equal(0, Map("show", path));
        var shown = JsonNode.Parse(stdout.ToString())!.AsArray();
        Assert.Equal(read.propList.Select(r => r.ToJsonString()), shown.Select(n => n!.ToJsonString()));
        Assert.Equal(["type", "pos", "rot"], shown[0]!.AsObject().Select(p => p.Key));
        Assert.Empty(stderr.ToString());
    }

    /// <summary>
    /// Both runs share one process and its random state, so the files match only if make seeds from
    /// --seed and does not continue the earlier sequence.
    /// </summary>
    [Fact]
    public void The_same_seed_makes_the_same_file()
    {
        Map("make", "--size", "16", "--seed", "9", "--out", PathIn("a.txt"));
        Map("make", "--size", "16", "--seed", "9", "--out", PathIn("b.txt"));
        Assert.Equal(File.ReadAllText(PathIn("a.txt")), File.ReadAllText(PathIn("b.txt")));
    }

    /// <summary>
    /// Rows hold a file name, its content and a piece of the expected reason. Null content means
    /// nothing is written: missing.txt then does not exist, while /dev/zero already does and never
    /// ends. The number rows differ in kind: 1e30 is a finite float that is refused for its size,
    /// while 1e39 is beyond float's range of about 3.4e38 and becomes infinity.
    /// </summary>
    public static TheoryData<string, string?, string> BadFiles => new()
    {
        { "missing.txt", null, "no such file" },
        { "empty.txt", "\n", "the file is empty" },
        { "words.txt", "hello there\n", "holds no JSON object" },
        { "save.txt", "{\"stars\":\"" + ClassPackager.EncodeBase64("long/5") + "\"}\n", "has no prop list" },
        { "base64.txt", "{\"mapSize\":\"@@@\",\"propList\":\"" + ClassPackager.EncodeBase64("List<JSONObject>/[]") + "\"}\n", "mapSize" },
        { "record.txt", Packed(new JsonObject { ["type"] = "road", ["pos"] = "(1.0, 2.0)", ["rot"] = "(0.0, 0.0, 0.0)" }), "prop record 0: \"pos\"" },
        { "member.txt", Packed(new JsonObject { ["type"] = "env", ["pos"] = "(1.0, 0.0, 2.0)" }), "prop record 0: \"rot\" is missing" },
        { "nan.txt", Packed(Prop("(NaN, 0.0, 2.0)")), "prop record 0: \"pos\": \"NaN\"" },
        { "infinity.txt", Packed(Prop("(1.0, -Infinity, 2.0)")), "prop record 0: \"pos\": \"-Infinity\"" },
        { "huge.txt", Packed(Prop("(1e30, 0.0, 2.0)")), "prop record 0: \"pos\": \"1e30\"" },
        { "overflow.txt", Packed(Prop("(1.0, 0.0, 1e39)")), "prop record 0: \"pos\": \"1e39\"" },
        { "surrogate-in-record.txt", PackedElements("{\"type\":\"road\",\"pos\":\"(1.0, 0.0, 2.0)\\udc00\",\"rot\":\"(0.0, 0.0, 0.0)\"}"), "lone surrogate" },
        { "surrogate-in-name.txt", "{\"mapSize\\ud800\":\"" + ClassPackager.EncodeBase64("int/4") + "\",\"propList\":\"" + ClassPackager.EncodeBase64("List<JSONObject>/[]") + "\"}\n", "lone surrogate" },
        { "surrogate-in-value.txt", "{\"mapSize\":\"aW50LzQ=\\udfff\",\"propList\":\"" + ClassPackager.EncodeBase64("List<JSONObject>/[]") + "\"}\n", "lone surrogate" },
        { "twice.txt", PackedElements("{\"type\":\"road\",\"type\":\"env\"}"), "a member name is repeated" },
        { "/dev/zero", null, "is larger than 32 MiB" },
    };

    private static JsonObject Prop(string pos) => new() { ["type"] = "building", ["pos"] = pos, ["rot"] = "(0.0, 0.0, 0.0)" };

    /// <summary>A map file whose prop list holds one element of the given JSON text, as a writer that does not check would make it.</summary>
    private static string PackedElements(string elementJson) =>
        "{\"mapSize\":\"" + ClassPackager.EncodeBase64("int/4") + "\",\"propList\":\""
        + ClassPackager.EncodeBase64("List<JSONObject>/[\"" + ClassPackager.EncodeBase64(elementJson) + "\"]") + "\"}\n";

    /// <summary>
    /// Uses the real packer, so it suits records that a JsonObject can hold; repeated names and
    /// lone surrogates go through PackedElements. A null from the packer would leave just the
    /// newline, which is the empty-file case.
    /// </summary>
    private static string Packed(JsonObject record) =>
        ClassPackager.ClassToStringOrNull(new MapData { mapSize = 4, propList = [record] }) + "\n";

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_or_malformed_map_file_gives_one_line_naming_it_and_exit_code_1(string name, string? content, string reason)
    {
        var path = PathIn(name);
        if (content != null) File.WriteAllText(path, content);
        // Both verbs must refuse the file the same way. For place this also shows that the file is
        // read before the window is asked for, since the one line names the file's fault.
        foreach (var verb in new[] { "show", "place" })
        {
            stderr.GetStringBuilder().Clear();
            Assert.Equal(1, Map(verb, path));
            var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"citysmash map: {path}: ", line);
            Assert.Contains(reason, line);
        }
        // The output writer is not cleared in the loop, so this covers both verbs.
        Assert.Empty(stdout.ToString());
    }

    [Theory]
    [InlineData("(+2.0, 1e+1, -0.5)", 2f, 10f, -0.5f)]
    [InlineData("(1E1, +0, 3)", 10f, 0f, 3f)]
    [InlineData("(-100000, 100000, 0)", -100000f, 100000f, 0f)]
    public void Numbers_that_escape_in_json_are_read_as_written(string pos, float x, float y, float z)
    {
        var path = PathIn("signs.txt");
        File.WriteAllText(path, Packed(Prop(pos)));
        var record = Assert.Single(MapFile.Read(path).propList);
        Assert.Equal(new Vector3(x, y, z), StringParser.StringToVector3(LevelMaker.ToStringJSONObject(record["pos"])));
        Assert.Equal(0, Map("show", path));
    }

    /// <summary>
    /// Opening a fifo for reading normally blocks until something opens it for writing, so the
    /// command has to look at the kind of file before it opens it.
    /// </summary>
    [Fact]
    public async Task A_fifo_is_refused_at_once_instead_of_waiting_for_a_writer()
    {
        if (OperatingSystem.IsWindows()) return;
        var path = PathIn("pipe.txt");
        // The pipe must exist before the command runs, or the refusal would be for a file that is
        // not there.
        using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();
        // The guard only ends a hang; the refusal comes at once.
        var code = await Task.Run(() =>
        {
            // The command runs on a pool thread here, so the runtime is entered on that thread for
            // the length of the call.
            using var entered = host.runtime.Enter();
            return Map("show", path);
        }, TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken);
        Assert.Equal(1, code);
        Assert.Contains("is not a regular file", stderr.ToString());
    }

    /// <summary>
    /// The a.txt and b.txt named here are not created by the test, yet the code is 2 and not 1:
    /// arguments are checked before a file is looked for.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("draw")]
    [InlineData("make")]
    [InlineData("make --size 1")]
    [InlineData("make --size ten")]
    [InlineData("make --size 10 --colour red")]
    [InlineData("show")]
    [InlineData("show a.txt b.txt")]
    [InlineData("place a.txt --scale 0")]
    public void A_wrong_command_line_gives_the_usage_and_exit_code_2(string line)
    {
        // Removing empty entries turns the "" row into no arguments at all instead of one empty
        // argument.
        Assert.Equal(2, Map(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Contains("usage: citysmash map make", stderr.ToString());
    }

    [Fact]
    public void Place_opens_the_window_on_a_scene_that_lays_the_file_out_scaled()
    {
        var path = PathIn("place.txt");
        MapFile.Write(path, 8, [LevelMaker.Record("road", new Vector3(3, 0, 5), Vector3.Zero), LevelMaker.Record("building", new Vector3(1, 0, 1), new Vector3(0, 180, 0))]);
        Vector3[] placed = [];
        try
        {
            // Replaces the window with the headless host: templates are registered before the
            // scene loads, and two frames let it lay out the props. Positions are copied to an
            // array inside the callback, while the scene is running.
            MapCommand.openWindow = (scene, register) =>
            {
                register();
                host.LoadScene(scene);
                host.RunFrames(2);
                // Instantiated copies carry the "(Clone)" suffix, which tells placed props from
                // the scene's other objects.
                placed = host.runtime.AllObjects.Where(o => o.name.EndsWith("(Clone)", StringComparison.Ordinal)).Select(o => o.transform.position).ToArray();
                return 0;
            };
            Assert.Equal(0, Map("place", path, "--scale", "3"));
        }
        finally { MapCommand.openWindow = null; }
        // Scale 3 turns (3, 0, 5) into (9, 0, 15) and (1, 0, 1) into (3, 0, 3), in file order.
        Assert.Equal([new Vector3(9, 0, 15), new Vector3(3, 0, 3)], placed);

        Assert.Equal(1, Map("place", path));
        Assert.Contains("needs the game window", stderr.ToString());
    }

    [Fact]
    public void Records_of_other_types_are_skipped_when_read_and_placed()
    {
        var path = PathIn("odd.txt");
        // MapFile.Write accepts the unknown type, so the skipping is done on the reading side.
        MapFile.Write(path, 4, [LevelMaker.Record("fountain", Vector3.One, Vector3.Zero), LevelMaker.Record("road", new Vector3(1, 0, 1), Vector3.Zero)]);
        var manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        manager.roadObj = Resources.Load(GameTemplates.RoadPath);
        manager.LoadFile(path);
        host.RunFrame();
        Assert.Single(host.runtime.AllObjects, o => o.name.StartsWith("Road", StringComparison.Ordinal));
    }

    /// <summary>
    /// At scale 2.5 the manager puts the road at (30, 0, 17.5). The generator ignores that scale:
    /// with map size 20 it takes 10 off x and z and doubles, giving (4, 0, -6).
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void The_manager_places_as_it_stands_and_the_generator_centred_and_doubled(float scale)
    {
        var road = Resources.Load(GameTemplates.RoadPath)!;
        List<JsonObject> props = [LevelMaker.Record("road", new Vector3(12, 0, 7), new Vector3(0, 90, 0))];

        var manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        manager.roadObj = road;
        manager.cityScale = scale;
        manager.propList = props;
        manager.PlacePropList();
        // Relies on AllObjects listing objects in the order they were created, as the indexes into
        // the clone list further down do too.
        var placed = host.runtime.AllObjects.Last();
        Assert.Equal(new Vector3(12, 0, 7) * scale, placed.transform.position);
        Assert.Equal(road.transform.localScale * scale, placed.transform.localScale);
        Assert.Equal(90f, placed.transform.eulerAngles.Y, 3);

        // The progress system must be running before the generator places props, because the count
        // is checked at the end.
        var progress = new GameObject("progress").AddComponent<DestroyProgressSystem>();
        host.RunFrame();
        var maker = new GameObject("LevelMaker").AddComponent<LevelMaker>();
        maker.enabled = false;
        maker.mapSize = 20;
        maker.roadObj = road;
        maker.propList = [.. props, LevelMaker.Record("building", new Vector3(3, 0, 3), Vector3.Zero), LevelMaker.Record("env", new Vector3(4, 0, 4), Vector3.Zero)];
        maker.PlacePropList();
        var made = host.runtime.AllObjects.Where(o => o.name.EndsWith("(Clone)", StringComparison.Ordinal)).ToArray();
        // Index 0 is the road the manager placed; the generator's road, building and env follow.
        var generated = made[1];
        Assert.Equal(new Vector3((12 - 20 * 0.5f) * 2, 0, (7 - 20 * 0.5f) * 2), generated.transform.position);
        Assert.Equal(road.transform.localScale * 2, generated.transform.localScale);
        Assert.Equal([Tags.Building, Tags.Environment], made.Skip(2).Select(o => o.tag));
        // Of the generator's three props, one counts towards progress.
        Assert.Equal(1, progress.propCount);
    }
}
