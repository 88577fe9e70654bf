using System.Globalization;
using System.Numerics;
using System.Text;
using CitySmash.Game.City;
using CitySmash.Game.Templates;
using CitySmash.Game.Tuning;
using CitySmash.Platform;
using CitySmash.Tools.Cli;

namespace CitySmash.Tools;

/// <summary>
/// The map tool: <c>map make</c> writes the prop list of a generated city as a map file,
/// <c>map show</c> prints a map file's prop records as JSON and <c>map place</c> opens one in
/// the window. A missing or malformed map file gives one line naming the file and the reason,
/// and exit code 1; a wrong command line gives exit code 2.
/// </summary>
public static class MapCommand
{
    /// <summary>The verb, its three sub-commands and their options.</summary>
    public static readonly Verb Verb = new("map", "map files: write a generated city's prop list, print one, open one in the window", [], null)
    {
        subs =
        [
            new("make", "writes the prop list of a generated city as a map file",
            [
                new("size", "N", $"the map's size in cells, {MinSize} to {MaxSize}", required: true),
                new("seed", "S", "the random seed"),
                new("out", "F", "the file to write (default: the game's first map file)"),
            ], FileErrors(Make)),
            new("show", "prints a map file's prop records as JSON", [], FileErrors(Show), words: "F"),
            new("place", "opens a map file in the window", [new("scale", "K", "the city's scale, above 0 and up to 100 (default 1)")], FileErrors(Place), words: "F"),
        ],
    };

    /// <summary>The usage after "citysmash ".</summary>
    public static string Usage => Verb.Usage();

    /// <summary>The scene <c>map place</c> opens.</summary>
    public const string PlaceSceneName = "MapPlaceScene";

    public const int MinSize = 2, MaxSize = 100;

    // Scene values of the generator for the map tool: blocks as on the stage; a bit under half the
    // land seeded, kept where four of the nine cells of its block are, over two passes. That grows
    // clumps about as many as the buildings (five of nine leaves a 30 × 30 map nearly bare).
    public const float EnvPercent = 0.45f;
    public const int EnvValidNearTile = 4;
    public const int EnvCACount = 2;

    /// <summary>
    /// Opens the game window on a scene and runs it until the window closes, returning the exit
    /// code: the scene's name and what registers it in the window's runtime. Set by the desktop
    /// host; without it <c>map place</c> cannot run.
    /// </summary>
    public static Func<string, Action, int>? openWindow
    {
        get => windowOpener.Value;
        set => windowOpener.Value = value;
    }

    private static readonly RuntimeLocal<Func<string, Action, int>?> windowOpener = new();

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) => Verb.Invoke(args, stdout, stderr);

    // A missing or malformed map file is one line and exit code 1, not a usage error.
    private static Func<ArgReader, TextWriter, TextWriter, int> FileErrors(Func<ArgReader, TextWriter, TextWriter, int> run) => (a, o, e) =>
    {
        try
        {
            return run(a, o, e);
        }
        catch (MapFileException ex)
        {
            e.WriteLine($"citysmash map: {ex.Message}");
            return 1;
        }
    };

    // ---- make ---------------------------------------------------------------------------------

    private static int Make(ArgReader o, TextWriter stdout, TextWriter stderr)
    {
        o.NoWords();
        var size = o.GetInt("size", MinSize, MaxSize)!.Value;
        var seed = o.GetInt("seed");
        var path = o.Get("out") ?? MapFile.PathOf(0);

        if (seed.HasValue) Platform.Random.InitState(seed.Value);
        var maker = NewMaker(size);
        maker.MakePropList();
        try
        {
            MapFile.Write(path, size, maker.propList);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MapFileException(path, $"cannot be written ({e.GetType().Name})");
        }
        int Count(string type) => maker.propList.Count(r => LevelMaker.ToStringJSONObject(r["type"]) == type);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"wrote {path}: size {size}, {Count("road")} road tiles, {Count("building")} buildings, {Count("env")} props"));
        return 0;
    }

    /// <summary>A generator with the map tool's scene values, not in any scene: it only writes prop records.</summary>
    public static LevelMaker NewMaker(int size) => new()
    {
        mapSize = size,
        minArea = CityTuning.minArea,
        maxDepth = CityTuning.maxDepth,
        envPercent = EnvPercent,
        envValidNearTile = EnvValidNearTile,
        envCACount = EnvCACount,
        logNearTileCounts = false,
    };

    // ---- show ---------------------------------------------------------------------------------

    private static int Show(ArgReader o, TextWriter stdout, TextWriter stderr)
    {
        var map = MapFile.Read(o.Exactly(1, "a map file is needed")[0]);
        stdout.Write(PropListJson(map.propList));
        return 0;
    }

    /// <summary>A JSON array of the records, one record a line.</summary>
    public static string PropListJson(IReadOnlyList<System.Text.Json.Nodes.JsonObject> records)
    {
        var sb = new StringBuilder("[");
        for (int i = 0; i < records.Count; i++)
            sb.Append(i == 0 ? "\n  " : ",\n  ").Append(records[i].ToJsonString());
        return sb.Append(records.Count == 0 ? "]\n" : "\n]\n").ToString();
    }

    // ---- place --------------------------------------------------------------------------------

    private static int Place(ArgReader o, TextWriter stdout, TextWriter stderr)
    {
        var path = o.Exactly(1, "a map file is needed")[0];
        var scale = o.GetFloat("scale") ?? 1f;
        if (!(scale > 0f) || scale > 100f) throw new UsageException("--scale takes a number above 0 and up to 100");
        MapFile.Read(path);
        if (openWindow == null)
        {
            stderr.WriteLine("citysmash map: place needs the game window, which this build does not have");
            return 1;
        }
        return openWindow(PlaceSceneName, () => RegisterPlaceScene(path, scale));
    }

    /// <summary>
    /// Registers the scene of <c>map place</c>: sun, a camera looking down on the map, and a
    /// <see cref="LevelManager"/> that places the file's props at start.
    /// </summary>
    public static void RegisterPlaceScene(string path, float scale)
    {
        var fullPath = Path.GetFullPath(path);
        SceneManager.RegisterScene(PlaceSceneName, () => BuildPlaceScene(fullPath, scale));
    }

    private static void BuildPlaceScene(string path, float scale)
    {
        FlatTemplateSets.RegisterAll();
        var map = MapFile.Read(path);
        var extent = Math.Max(map.mapSize, 10) * scale;
        var centre = new Vector3(extent * 0.5f, 0f, extent * 0.5f);

        var sun = new GameObject("Directional Light").AddComponent<Light>();
        sun.transform.rotation = Rotations.Euler(52f, -35f, 0f);

        var cameraObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.farClipPlane = extent * 6f + 100f;
        cameraObject.transform.position = centre + new Vector3(0f, extent * 0.9f, -extent * 0.75f);
        cameraObject.transform.LookAt(centre, Vector3.UnitY);

        var manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        manager.roadObj = Resources.Load(GameTemplates.RoadPath);
        manager.cityScale = scale;
        manager.mapFilePath = path;
    }
}
