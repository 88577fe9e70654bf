using System.Text.Json;
using CitySmash.Game.City;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using CitySmash.Tools.Cli;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Tools;

/// <summary>
/// <c>citysmash city --level N [--seed S] [--start-scene] --json</c>: builds the city of a stage
/// headless and prints it as one JSON object (parameters, partition lines, the grid, every
/// building and prop, road tiles and the ground's scale).
/// </summary>
public static class CityCommand
{
    /// <summary>The verb and its options.</summary>
    public static readonly Verb Verb = new("city", "builds a stage's city headless and prints it as JSON",
    [
        new("level", "N", $"the stage's level, {StageBounds.MinLevel} to {StageBounds.MaxLevel} (default 1)"),
        new("seed", "S", "the random seed"),
        Option.Flag("start-scene", "the menu's city instead of a stage's"),
        Option.Flag("json", "print JSON (the only form there is)"),
    ], Run);

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) => Verb.Invoke(args, stdout, stderr);

    private static int Run(ArgReader args, TextWriter stdout, TextWriter stderr)
    {
        args.NoWords();
        var level = args.GetInt("level") ?? 1;
        StageBounds.Check(level);
        var seed = args.GetInt("seed");
        var startScene = args.Has("start-scene");
        var maker = Generate(level, seed, startScene);
        if (maker == null)
        {
            stderr.WriteLine("city: the scene holds no city generator");
            return 1;
        }
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
            Write(json, level, maker);
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        return 0;
    }

    /// <summary>Builds the stage (or start) scene headless for a level and returns its generator after the city is made.</summary>
    public static LevelMaker2? Generate(int level, int? seed, bool startScene)
    {
        // The host stays entered for the caller, who reads the city from its objects.
        var host = new HeadlessHost(setup: () =>
        {
            Debug.console = null; // the generator's log lines are not part of the output
            GameScenes.Register();
            // Only the start scene's city: the menu's save manager and games service would touch the
            // player's files, which a tool that prints a city has no business doing.
            if (startScene) SceneManager.RegisterScene(SceneNames.Start, GameScenes.BuildCityOnlyStartScene);
            SaveManager.PlayerData.gameLevel = level;
            if (seed.HasValue) Random.InitState(seed.Value);
        });
        host.LoadScene(startScene ? SceneNames.Start : SceneNames.Stage);
        host.RunFrame();
        return GameObject.FindObjectOfType<LevelMaker2>();
    }

    private static void Write(Utf8JsonWriter j, int level, LevelMaker2 m)
    {
        j.WriteStartObject();
        j.WriteNumber("level", level);
        j.WriteString("scene", SceneManager.GetActiveScene().name);
        j.WriteNumber("mapSize", m.mapSize);
        j.WriteNumber("policeCount", m.policeCount);
        j.WriteNumber("policeLevel", m.policeLevel);
        j.WriteBoolean("isDay", m.isDay);
        j.WriteNumber("colorIndex", m.colorIndex);
        j.WriteNumber("propSet", m.targetPropLevel);
        j.WriteNumber("minArea", m.minArea);
        j.WriteNumber("maxDepth", m.maxDepth);
        j.WriteNumber("envPercent", m.envPercent);

        j.WriteStartArray("lines");
        foreach (var l in m.partLines)
        {
            j.WriteStartObject();
            j.WriteNumber("x", l.x);
            j.WriteNumber("y", l.y);
            j.WriteNumber("z", l.z);
            j.WriteNumber("w", l.w);
            j.WriteNumber("parentIndex", l.parentIndex);
            j.WriteEndObject();
        }
        j.WriteEndArray();

        j.WriteStartArray("grid");
        for (int c = 0; c < m.mapSize; c++)
        {
            j.WriteStartArray();
            for (int r = 0; r < m.mapSize; r++) j.WriteNumberValue(m.tempMap[c, r]);
            j.WriteEndArray();
        }
        j.WriteEndArray();

        WriteProps(j, "buildings", m.placedBuildings);
        WriteProps(j, "env", m.placedEnvironment);
        j.WriteNumber("roadTiles", m.roadTileCount);
        j.WriteNumber("buildingCount", DestroyProgressSystem.instance?.propCount ?? m.BuildingCount);
        WriteScale(j, "planeScale", m.planeObj);
        WriteScale(j, "islandUnderScale", m.islandUnderObj);
        j.WriteEndObject();
    }

    private static void WriteProps(Utf8JsonWriter j, string name, List<CityProp> props)
    {
        j.WriteStartArray(name);
        foreach (var p in props)
        {
            j.WriteStartObject();
            j.WriteNumber("c", p.c);
            j.WriteNumber("r", p.r);
            j.WriteNumber("yaw", p.yaw);
            j.WriteString("template", p.template);
            j.WriteEndObject();
        }
        j.WriteEndArray();
    }

    private static void WriteScale(Utf8JsonWriter j, string name, GameObject? obj)
    {
        j.WriteStartArray(name);
        var s = obj?.transform.localScale ?? System.Numerics.Vector3.Zero;
        j.WriteNumberValue(s.X);
        j.WriteNumberValue(s.Y);
        j.WriteNumberValue(s.Z);
        j.WriteEndArray();
    }
}
