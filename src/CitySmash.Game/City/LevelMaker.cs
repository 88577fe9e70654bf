using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Game.City;

/// <summary>
/// The prop-list city generator: the same block cut, roads and building rows as the stage's city,
/// written as prop records ("road", "building", "env" with a position and a rotation) instead of
/// objects, environment grown by a cellular automaton, and then its own list placed. All of its
/// values come from the scene; it knows nothing of game levels. Map files hold its lists.
/// </summary>
public class LevelMaker : Behaviour
{
    public const short Empty = 0, Road = 1, Building = 2, Environment = 100;

    /// <summary>Templates of the flat folders this pipeline draws from: "Buildings/0…28", "Environments/0…16".</summary>
    public const int FlatBuildingCount = 29, FlatEnvironmentCount = 17;

    public List<CustomVector4> partLines = new();
    public List<JsonObject> propList = new();
    public short[,] tempMap = new short[0, 0];
    public int mapSize;
    public int minArea;
    public int maxDepth;
    public float envPercent;
    public int envValidNearTile;
    public int envCACount;
    public bool isPartRegulary = true;
    public GameObject? debugLineObject;
    public GameObject? roadObj;
    public GameObject? planeObj;

    /// <summary>Whether each automaton count goes to the debug log (it does in the game; the map tool turns it off).</summary>
    public bool logNearTileCounts = true;

    public override void Start() => MakeLevel();

    public void MakeLevel()
    {
        MakePropList();
        PlacePropList();
        AdjustPlaneScale();
    }

    /// <summary>Builds the grid and the prop list without placing anything (what a map file stores).</summary>
    public void MakePropList()
    {
        tempMap = new short[mapSize, mapSize];
        propList = new List<JsonObject>();
        partLines = new List<CustomVector4>();
        RecursivePartition(new Vector2(0, 0), new Vector2(mapSize, mapSize), 0, -1);
        MakeRoad();
        MakeBuilding();
        MakeEnvironment();
    }

    public float GetArea(Vector2 startPos, Vector2 endPos) => (endPos.X - startPos.X) * (endPos.Y - startPos.Y);

    /// <summary>Cuts a region by the stage generator's rules, always into this generator's own line list.</summary>
    public void RecursivePartition(Vector2 startPos, Vector2 endPos, int depth, int parentIndex) =>
        LevelMaker2.Partition(partLines, startPos, endPos, depth, parentIndex, maxDepth, minArea, isPartRegulary);

    /// <summary>One road record per cell under each line; a crossing gets one from each line.</summary>
    public void MakeRoad() => CityRules.ForEachRoadCell(partLines, mapSize, AddRoad);

    private void AddRoad(int c, int r)
    {
        tempMap[c, r] = Road;
        propList.Add(Record("road", new Vector3(c, 0, r), Vector3.Zero));
    }

    /// <summary>Building records on every second cell along both sides of each road, facing it, where the block around the anchor is free.</summary>
    public void MakeBuilding() => CityRules.ForEachBuildingAnchor(partLines, mapSize, IsValidForHousing, AddBuilding);

    private void AddBuilding(int c, int r, float angle)
    {
        tempMap[c, r] = Building;
        propList.Add(Record("building", new Vector3(c, 0, r), new Vector3(0, angle, 0)));
    }

    /// <summary>True when the 3 × 3 block around the cell (clipped to the map) is all empty.</summary>
    public bool IsValidForHousing(int xPos, int yPos) => CityRules.IsBlockEmpty(tempMap, mapSize, xPos, yPos);

    /// <summary>True when the 3 × 3 block around the cell (clipped to the map) holds only empty cells and other props.</summary>
    public bool IsValidForEnvironment(int xPos, int yPos)
    {
        for (int c = Math.Max(0, xPos - 1); c <= Math.Min(xPos + 1, mapSize - 1); c++)
            for (int r = Math.Max(0, yPos - 1); r <= Math.Min(yPos + 1, mapSize - 1); r++)
                if (tempMap[c, r] != Empty && tempMap[c, r] != Environment) return false;
        return true;
    }

    /// <summary>
    /// Grows the environment: a share of the cells is seeded, shuffled over the map, smoothed by
    /// the neighbour rule a number of times (in place, so later cells see the new values), and
    /// every grown cell with a free block around it gets a prop record at a random whole-degree turn.
    /// </summary>
    public void MakeEnvironment()
    {
        var grid = SeededGrid();
        for (int pass = 0; pass < envCACount; pass++)
            for (int y = 0; y < mapSize; y++)
                for (int x = 0; x < mapSize; x++)
                    grid[x, y] = NearTileCount(grid, x, y) >= envValidNearTile;

        for (int y = 0; y < mapSize; y++)
            for (int x = 0; x < mapSize; x++)
            {
                if (!IsValidForEnvironment(x, y) || !grid[x, y]) continue;
                tempMap[x, y] = Environment;
                propList.Add(Record("env", new Vector3(x, 0, y), new Vector3(0, Random.Range(0, 360), 0)));
            }
    }

    /// <summary>The automaton's start: the first share of the cells true, then every cell swapped with a random one.</summary>
    public bool[,] SeededGrid()
    {
        var grid = new bool[Math.Max(mapSize, 0), Math.Max(mapSize, 0)];
        if (mapSize <= 0) return grid;
        var q = (int)(envPercent * (float)(mapSize * mapSize));
        for (int i = 0; i < mapSize; i++)
            for (int j = 0; j < mapSize; j++)
                grid[i, j] = i * mapSize + j < q;
        for (int i = 0; i < mapSize; i++)
            for (int j = 0; j < mapSize; j++)
            {
                var a = Random.Range(0, mapSize);
                var b = Random.Range(0, mapSize);
                (grid[i, j], grid[a, b]) = (grid[a, b], grid[i, j]);
            }
        return grid;
    }

    /// <summary>True cells in the 3 × 3 block around a cell, itself included; cells off the map do not count.</summary>
    public int NearTileCount(bool[,] targetArray, int posX, int posY)
    {
        var n = targetArray.GetLength(0);
        var count = 0;
        for (int x = posX - 1; x <= posX + 1; x++)
            for (int y = posY - 1; y <= posY + 1; y++)
                if (x >= 0 && y >= 0 && x < n && y < n && targetArray[x, y]) count++;
        if (logNearTileCounts) Debug.Log(count.ToString(CultureInfo.InvariantCulture));
        return count;
    }

    /// <summary>
    /// Creates the objects of the prop list, centred on the world origin with cells two units
    /// wide and every object doubled, and hands the number of buildings to the progress system.
    /// </summary>
    public void PlacePropList()
    {
        var count = 0;
        foreach (var record in propList)
        {
            var type = ToStringJSONObject(record["type"]);
            if (!IsKnownType(type)) continue;
            var template = TemplateFor(type, roadObj, out var isBuilding);
            var pos = StringParser.StringToVector3(ToStringJSONObject(record["pos"]));
            var rot = StringParser.StringToVector3(ToStringJSONObject(record["rot"]));
            var world = (pos - new Vector3(mapSize * 0.5f, 0, mapSize * 0.5f)) * 2f;
            var made = Instantiate(template!, world, Rotations.Euler(rot));
            made.transform.localScale *= 2f;
            if (isBuilding) count++;
        }
        DestroyProgressSystem.instance!.SetPropCount(count);
    }

    /// <summary>Sets the ground plane's scale to the map (no lower bound here, unlike the stage's city).</summary>
    public void AdjustPlaneScale()
    {
        if (planeObj == null) return;
        var k = mapSize / 5f + 1f;
        planeObj.transform.localScale = new Vector3(k, 1f, k);
    }

    /// <summary>
    /// The text of a JSON string value, as written before escaping ("+2.0" stays "+2.0"); "" for
    /// anything that is not a string.
    /// </summary>
    public static string ToStringJSONObject(JsonNode? target) =>
        target is JsonValue value && value.TryGetValue<string>(out var text) ? text : "";

    /// <summary>
    /// The template of a record type: the road tile, a random one of the flat building folder, a
    /// random one of the flat environment folder, or null for any other type (which is skipped).
    /// </summary>
    internal static GameObject? TemplateFor(string type, GameObject? road, out bool isBuilding)
    {
        isBuilding = type == "building";
        return type switch
        {
            "road" => road,
            "building" => Resources.Load("Buildings/" + Random.Range(0, FlatBuildingCount).ToString(CultureInfo.InvariantCulture)),
            "env" => Resources.Load("Environments/" + Random.Range(0, FlatEnvironmentCount).ToString(CultureInfo.InvariantCulture)),
            _ => null,
        };
    }

    /// <summary>The three record types that are placed; any other is skipped.</summary>
    public static bool IsKnownType(string type) => type is "road" or "building" or "env";

    /// <summary>A prop record: "type", "pos" and "rot", in that order, as strings.</summary>
    public static JsonObject Record(string type, Vector3 pos, Vector3 rot) => new()
    {
        ["type"] = type,
        ["pos"] = StringParser.Vector3ToString(pos),
        ["rot"] = StringParser.Vector3ToString(rot),
    };

    // ---- debug views ----------------------------------------------------------------------------

    /// <summary>Draws the map outline in red and every partition line, in grid units at height 3.</summary>
    public void DebugLines()
    {
        if (debugLineObject != null) LevelMaker2.DrawDebugLines(debugLineObject, mapSize, partLines);
    }

    /// <summary>A random environment prop on every environment cell, in raw grid units.</summary>
    public void DebugEnv()
    {
        for (int i = 0; i < mapSize; i++)
            for (int j = 0; j < mapSize; j++)
                if (tempMap[i, j] == Environment)
                    Instantiate(TemplateFor("env", null, out _)!, new Vector3(i, 0, j), Quaternion.Identity);
    }

    /// <summary>Every road, building and environment cell as its template, in raw grid units, unscaled.</summary>
    public void DebugTiles()
    {
        for (int i = 0; i < mapSize; i++)
            for (int j = 0; j < mapSize; j++)
            {
                var type = tempMap[i, j] switch { Road => "road", Building => "building", Environment => "env", _ => null };
                if (type == null) continue;
                Instantiate(TemplateFor(type, roadObj, out _)!, new Vector3(i, 0, j), Quaternion.Identity);
            }
    }
}
