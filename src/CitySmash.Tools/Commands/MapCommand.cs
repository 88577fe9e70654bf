using System.Globalization;
using System.Numerics;
using System.Text;
using CitySmash.Game.City;
using CitySmash.Game.Templates;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Tools;

/// <summary>
/// The map tool: <c>map make</c> writes the prop list of a generated city as a map file,
/// <c>map show</c> prints a map file's prop records as JSON and <c>map place</c> opens one in
/// the window. A missing or malformed map file gives one line naming the file and the reason,
/// and exit code 1; a wrong command line gives exit code 2.
/// </summary>
public static class MapCommand
{
    public const string Usage = "map make --size N [--seed S] [--out F] | map show F | map place F [--scale K]";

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

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            if (args.Count == 0) throw new UsageException("map needs make, show or place");
            var rest = args.Skip(1).ToList();
            return args[0] switch
            {
                "make" => Make(rest, stdout),
                "show" => Show(rest, stdout),
                "place" => Place(rest, stderr),
                _ => throw new UsageException($"unknown map command '{args[0]}'"),
            };
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"citysmash map: {e.Message}");
            stderr.WriteLine($"usage: citysmash {Usage}");
            return 2;
        }
        catch (MapFileException e)
        {
            stderr.WriteLine($"citysmash map: {e.Message}");
            return 1;
        }
    }

    // ---- make ---------------------------------------------------------------------------------

    private static int Make(List<string> args, TextWriter stdout)
    {
        var o = Options.Parse(args, ["size", "seed", "out"], words: 0);
        var size = o.Int("size", MinSize, MaxSize) ?? throw new UsageException("map make needs --size N");
        var seed = o.Int("seed", int.MinValue, int.MaxValue);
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

    private static int Show(List<string> args, TextWriter stdout)
    {
        var o = Options.Parse(args, [], words: 1);
        var map = MapFile.Read(o.words[0]);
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

    private static int Place(List<string> args, TextWriter stderr)
    {
        var o = Options.Parse(args, ["scale"], words: 1);
        var scale = o.Float("scale") ?? 1f;
        if (!(scale > 0f) || scale > 100f) throw new UsageException("--scale takes a number above 0 and up to 100");
        var path = o.words[0];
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

    // ---- arguments ----------------------------------------------------------------------------

    /// <summary>"--name value" options and plain words.</summary>
    private sealed class Options
    {
        private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
        public readonly List<string> words = new();

        public static Options Parse(List<string> args, string[] names, int words)
        {
            var o = new Options();
            for (int i = 0; i < args.Count; i++)
            {
                var a = args[i];
                if (a.StartsWith("--", StringComparison.Ordinal))
                {
                    var name = a[2..];
                    string? value = null;
                    var eq = name.IndexOf('=');
                    if (eq >= 0) { value = name[(eq + 1)..]; name = name[..eq]; }
                    if (!names.Contains(name)) throw new UsageException($"unknown option '{a}'");
                    if (value == null)
                    {
                        if (i + 1 >= args.Count) throw new UsageException($"option --{name} needs a value");
                        value = args[++i];
                    }
                    o.values[name] = value;
                }
                else o.words.Add(a);
            }
            if (o.words.Count < words) throw new UsageException("a map file is needed");
            if (o.words.Count > words) throw new UsageException($"unexpected argument '{o.words[words]}'");
            return o;
        }

        public string? Get(string name) => values.TryGetValue(name, out var v) ? v : null;

        public int? Int(string name, int min, int max)
        {
            var v = Get(name);
            if (v == null) return null;
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                throw new UsageException($"--{name} takes a whole number, not '{v}'");
            if (n < min || n > max) throw new UsageException($"--{name} must be from {min} to {max}, not {n}");
            return n;
        }

        public float? Float(string name)
        {
            var v = Get(name);
            if (v == null) return null;
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                throw new UsageException($"--{name} takes a number, not '{v}'");
            return f;
        }
    }
}
