using System.Numerics;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.Tuning;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Game.City;

/// <summary>
/// Builds the island city when it starts: the stage's size, light and prop set from the game
/// level, then roads along a recursive cut of the map into blocks, buildings facing the roads,
/// trees and props on the free land, and the ground scaled to fit.
/// </summary>
/// <remarks>Runs after the police dispatcher and the progress system, which it reports to.</remarks>
[ExecutionOrder(0)]
public class LevelMaker2 : Behaviour
{
    public List<CustomVector4> partLines = new();
    public short[,] tempMap = new short[0, 0];
    public int mapSize;
    public int minArea;
    public int maxDepth;
    public int targetPropLevel;
    public int[] buildingObjCount = Array.Empty<int>();
    public int[] envObjCount = Array.Empty<int>();
    public float envPercent;
    public bool isPartRegulary = true;
    public GameObject? debugLineObject;
    public GameObject? roadObj;
    public GameObject? planeObj;
    public GameObject? islandUnderObj;
    public GameObject? waterObj;
    private int buildingCount;

    public const short Empty = 0, Road = 1, Building = 2, Environment = 100, Water = 500;

    /// <summary>
    /// A cell of the landing lane: open ground the player's car drops onto. Not empty, so neither a
    /// building nor a prop is placed on it or next to it.
    /// </summary>
    public const short Landing = 3;

    /// <summary>What the last build placed, in creation order (the city command prints it).</summary>
    public readonly List<CityProp> placedBuildings = new();
    public readonly List<CityProp> placedEnvironment = new();
    public int roadTileCount { get; private set; }
    public int waterTileCount { get; private set; }

    /// <summary>The number of buildings the last build placed.</summary>
    public int BuildingCount => buildingCount;

    /// <summary>Light and scheme chosen by the last <see cref="AdjustLevel"/>.</summary>
    public bool isDay { get; private set; } = true;
    public int colorIndex { get; private set; }

    /// <summary>The police requests the last <see cref="AdjustLevel"/> worked out for the stage.</summary>
    public int policeCount { get; private set; }
    public int policeLevel { get; private set; }

    private static readonly Dictionary<(char kind, int set, int n), string> paths = new();

    public override void Start()
    {
        AdjustLevel();
        MakeLevel();
    }

    public void AdjustLevel()
    {
        int level = SaveManager.PlayerData.gameLevel;
        mapSize = CityTuning.MapSize(level);

        policeCount = (level - 3) / 2;
        policeLevel = (level - 5) / 5 + 1;
        if (PoliceManager.instance != null) PoliceManager.instance.InitPolice(policeCount, policeLevel);
        else DeveloperLog("Police Manager instance is now null!");

        if (SceneManager.GetActiveScene().name == SceneNames.Start)
        {
            mapSize = CityTuning.menuMapSize;
            level = Random.Range(1, 100);
        }

        // Floor modulo so a damaged save with a negative level still picks a scheme.
        var index = (((level - 1) / 6) % 6 + 6) % 6;
        isDay = ((level - 1) / 3) % 2 == 0;
        colorIndex = index;
        var colours = MapColorManager.instance;
        if (colours == null) DeveloperLog("map color manager is null!");
        else if (isDay) colours.SetDay(index);
        else colours.SetNight(index);
        targetPropLevel = index;
    }

    public void MakeLevel()
    {
        buildingCount = 0;
        tempMap = new short[mapSize, mapSize];
        partLines = new List<CustomVector4>();
        placedBuildings.Clear();
        placedEnvironment.Clear();
        roadTileCount = 0;
        RecursivePartition(partLines, Vector2.Zero, new Vector2(mapSize, mapSize), 0, -1);
        MakeRoad();
        // The menu's city is only looked at: no car drops onto it.
        if (SceneManager.GetActiveScene().name != SceneNames.Start) KeepLandingLaneClear();
        MakeBuilding();
        MakeEnvironment();
        if (DestroyProgressSystem.instance != null) DestroyProgressSystem.instance.SetPropCount(buildingCount);
        else DeveloperLog("destroy progress system is null!");
        AdjustPlaneScale();
    }

    // A missing collaborator is normal in the menu's decorative city; the line is for developers,
    // not for the player's console and log at every scene change.
    private static void DeveloperLog(string line)
    {
        if (Application.isEditor) Debug.Log(line);
    }

    public float GetArea(Vector2 startPos, Vector2 endPos) => Area(startPos, endPos);

    public void RecursivePartition(List<CustomVector4> lineList, Vector2 startPos, Vector2 endPos, int depth, int parentIndex) =>
        Partition(lineList, startPos, endPos, depth, parentIndex, maxDepth, minArea, isPartRegulary);

    /// <summary>
    /// Cuts a region in two, alternately (or randomly) across and along, and each half again while
    /// it is large enough; the lines go to <paramref name="lineList"/> in depth-first order. The map
    /// files' older generator uses the same rules.
    /// </summary>
    public static void Partition(List<CustomVector4> lineList, Vector2 startPos, Vector2 endPos, int depth, int parentIndex,
        int maxDepth, int minArea, bool isPartRegulary)
    {
        if (depth >= maxDepth) return;

        bool vertical;
        float fraction;
        if (isPartRegulary)
        {
            vertical = depth % 2 == 0;
            fraction = vertical ? Random.Range(0.3f, 0.7f) : Random.Range(0.2f, 0.8f);
        }
        else
        {
            vertical = Random.Range(0, 2) == 0;
            fraction = Random.Range(0.2f, 0.8f);
        }

        Vector2 firstEnd, secondStart;
        if (vertical)
        {
            float x = Mathf.RoundToInt((endPos.X - startPos.X) * fraction + startPos.X);
            lineList.Add(new CustomVector4(x, startPos.Y, x, endPos.Y, parentIndex));
            firstEnd = new Vector2(x, endPos.Y);
            secondStart = new Vector2(x, startPos.Y);
        }
        else
        {
            float y = Mathf.RoundToInt((endPos.Y - startPos.Y) * fraction + startPos.Y);
            lineList.Add(new CustomVector4(startPos.X, y, endPos.X, y, parentIndex));
            firstEnd = new Vector2(endPos.X, y);
            secondStart = new Vector2(startPos.X, y);
        }
        var k = lineList.Count - 1;

        if (Area(startPos, firstEnd) >= minArea) Partition(lineList, startPos, firstEnd, depth + 1, k, maxDepth, minArea, isPartRegulary);
        if (Area(secondStart, endPos) >= minArea) Partition(lineList, secondStart, endPos, depth + 1, k, maxDepth, minArea, isPartRegulary);
    }

    private static float Area(Vector2 startPos, Vector2 endPos) => (endPos.X - startPos.X) * (endPos.Y - startPos.Y);

    public void MakeRoad() => CityRules.ForEachRoadCell(partLines, mapSize, LayRoad);

    private void LayRoad(int c, int r)
    {
        tempMap[c, r] = Road;
        roadTileCount++;
        if (roadObj != null) Place(roadObj, c, r, Quaternion.Identity);
    }

    /// <summary>
    /// Marks the free cells under the player's drop and start slide as <see cref="Landing"/>, so that
    /// every car comes down on open road or ground (roads that cross the lane stay roads).
    /// </summary>
    public void KeepLandingLaneClear() => CityRules.ForEachLandingCell(mapSize, CarTuning.startPosition, (c, r) =>
    {
        if (tempMap[c, r] == Empty) tempMap[c, r] = Landing;
    });

    public bool IsValidForHousing(int xPos, int yPos) => CityRules.IsBlockEmpty(tempMap, mapSize, xPos, yPos);

    public bool IsValidForEnvironment(int xPos, int yPos)
    {
        for (int c = Math.Max(0, xPos); c <= Math.Min(xPos + 1, mapSize - 1); c++)
            for (int r = Math.Max(0, yPos - 1); r <= Math.Min(yPos + 1, mapSize - 1); r++)
            {
                var code = tempMap[c, r];
                if (code != Empty && code != Environment) return false;
            }
        return true;
    }

    public void MakeBuilding() => CityRules.ForEachBuildingAnchor(partLines, mapSize, IsValidForHousing, PlaceBuilding);

    private void PlaceBuilding(int c, int r, float yaw)
    {
        tempMap[c, r] = Building;
        buildingCount++;
        var s = targetPropLevel;
        var n = Random.Range(0, CountOf(buildingObjCount, s));
        var path = PathOf('B', s, n);
        placedBuildings.Add(new CityProp(c, r, yaw, path));
        var template = Resources.Load(path);
        if (template == null) return;
        var made = Place(template, c, r, Rotations.Euler(0f, yaw, 0f));
        var renderer = made.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        var day = MapColorManager.instance == null || MapColorManager.instance.isDay;
        renderer.material.SetColor(Material.EmissionProperty, day ? Color.black : Color.white);
    }

    public void MakeEnvironment()
    {
        if (mapSize <= 0) return;
        var s = targetPropLevel;
        for (int r = 0; r < mapSize; r++)
            for (int c = 0; c < mapSize; c++)
            {
                if (!IsValidForEnvironment(c, r)) continue;
                var p = Random.Range(0f, 1f);
                if (p > envPercent) continue;
                tempMap[c, r] = Environment;
                var n = Random.Range(0, CountOf(envObjCount, s));
                var path = PathOf('E', s, n);
                var template = Resources.Load(path);
                var yaw = Random.Range(0f, 360f);
                placedEnvironment.Add(new CityProp(c, r, yaw, path));
                if (template != null) Place(template, c, r, Rotations.Euler(0f, yaw, 0f));
            }
    }

    public void AdjustPlaneScale()
    {
        var k = Mathf.Max(mapSize / 5f + 1f, 5f);
        if (planeObj != null) planeObj.transform.localScale = new Vector3(k, 1f, k);
        if (islandUnderObj != null) islandUnderObj.transform.localScale = new Vector3(2f * k, 8f, 2f * k);
    }

    /// <summary>Lays a water channel along a path through a second, independent partition of the map.</summary>
    public void MakeWater()
    {
        var lines = new List<CustomVector4>();
        RecursivePartition(lines, Vector2.Zero, new Vector2(mapSize, mapSize), 0, -1);
        if (lines.Count < 2)
        {
            Debug.Log("a water channel needs at least two partition lines");
            return;
        }
        var a = lines[Random.Range(0, lines.Count)];
        if (lines.TrueForAll(l => l == a))
        {
            Debug.Log("a water channel needs two different partition lines");
            return;
        }
        CustomVector4 b;
        do b = lines[Random.Range(0, lines.Count)];
        while (b == a);

        var chainA = new List<CustomVector4>();
        for (var l = a; ; l = lines[l.parentIndex])
        {
            chainA.Add(l);
            if (l.parentIndex < 0) break;
        }

        var path = new List<CustomVector4>();
        for (var l = b; ; l = lines[l.parentIndex])
        {
            path.Add(l);
            var at = chainA.FindIndex(x => ReferenceEquals(x, l));
            if (at >= 0)
            {
                for (int i = at - 1; i >= 0; i--) path.Add(chainA[i]);
                break;
            }
            if (l.parentIndex < 0) break;
        }

        var points = new List<Vector2> { new(b.x, b.y) };
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var p = path[i];
            var q = path[i + 1];
            points.Add(p.y == p.w ? new Vector2(q.x, p.y) : new Vector2(p.x, q.y));
        }
        var last = path[^1];
        points.Add(new Vector2(last.z, last.w));
        Debug.Log(points[^1].ToString());
        Debug.Log(string.Join(", ", points));

        for (int i = 0; i + 1 < points.Count; i++)
        {
            var p = points[i];
            var q = points[i + 1];
            if (p.X != q.X)
            {
                var row = Mathf.FloorToInt(p.Y);
                for (int c = Mathf.RoundToInt(Math.Min(p.X, q.X)); c < Mathf.RoundToInt(Math.Max(p.X, q.X)); c++) FillWater(c, row);
            }
            else if (p.Y != q.Y)
            {
                var col = Mathf.FloorToInt(p.X);
                for (int r = Mathf.RoundToInt(Math.Min(p.Y, q.Y)); r < Mathf.RoundToInt(Math.Max(p.Y, q.Y)); r++) FillWater(col, r);
            }
        }
    }

    private void FillWater(int c, int r)
    {
        // A line on the map's far edge has no cells to fill.
        if (c < 0 || r < 0 || c >= mapSize || r >= mapSize) return;
        if (tempMap[c, r] == Road) return;
        tempMap[c, r] = Water;
        waterTileCount++;
        if (waterObj == null) return;
        var half = mapSize / 2;
        var made = Instantiate(waterObj, new Vector3((c - half) * 2f, 0f, (r - half) * 2f), Quaternion.Identity);
        made.transform.localScale *= 2f;
    }

    /// <summary>Draws the map outline and the given lines in grid units above the city, for looking at a partition.</summary>
    public void DebugLines(List<CustomVector4> lines)
    {
        if (debugLineObject != null) DrawDebugLines(debugLineObject, mapSize, lines);
    }

    /// <summary>
    /// Copies of <paramref name="lineTemplate"/> drawing the outline of a map of
    /// <paramref name="mapSize"/> cells in red, then each line (named by its parent index), in grid
    /// units at height 3. Both city makers draw their partitions this way.
    /// </summary>
    internal static void DrawDebugLines(GameObject lineTemplate, int mapSize, List<CustomVector4> lines)
    {
        var outline = Instantiate(lineTemplate);
        outline.name = "outline";
        var lr = outline.GetComponent<LineRenderer>();
        if (lr != null)
        {
            lr.loop = true;
            lr.SetPositions([new Vector3(0, 3, 0), new Vector3(0, 3, mapSize), new Vector3(mapSize, 3, mapSize), new Vector3(mapSize, 3, 0)]);
            lr.material.SetColor(Material.TintProperty, new Color(1, 0, 0, 1));
        }
        foreach (var line in lines)
        {
            var o = Instantiate(lineTemplate);
            o.name = line.parentIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
            o.GetComponent<LineRenderer>()?.SetPositions([new Vector3(line.x, 3, line.y), new Vector3(line.z, 3, line.w)]);
        }
    }

    /// <summary>The world position of a cell's centre.</summary>
    public Vector3 CellToWorld(int c, int r) => new((c - mapSize * 0.5f) * 2f, 0f, (r - mapSize * 0.5f) * 2f);

    private GameObject Place(GameObject template, int c, int r, Quaternion rotation)
    {
        var made = Instantiate(template, CellToWorld(c, r), rotation);
        made.transform.localScale *= 2f;
        return made;
    }

    private static int CountOf(int[] counts, int set) => set >= 0 && set < counts.Length ? counts[set] : 0;

    /// <summary>"Buildings/s/n" or "Environments/s/n", made once per pair.</summary>
    private static string PathOf(char kind, int set, int n)
    {
        lock (paths)
        {
            if (!paths.TryGetValue((kind, set, n), out var p))
            {
                p = (kind == 'B' ? "Buildings/" : "Environments/") + set.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + "/" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                paths[(kind, set, n)] = p;
            }
            return p;
        }
    }
}
