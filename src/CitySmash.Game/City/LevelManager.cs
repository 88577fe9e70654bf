using System.Numerics;
using System.Text.Json.Nodes;
using CitySmash.Platform;

namespace CitySmash.Game.City;

/// <summary>
/// Loads a numbered map file and places its prop list as it stands: positions and sizes scaled
/// by <see cref="cityScale"/>, not centred. The last one started is the registered manager.
/// </summary>
public class LevelManager : Behaviour
{
    public static LevelManager? instance
    {
        get => live.Value;
        set => live.Value = value;
    }

    private static readonly RuntimeLocal<LevelManager?> live = new();

    public List<JsonObject> propList = new();
    public GameObject? roadObj;
    public float cityScale = 1f;

    /// <summary>The file to load at start instead of map 0 (the map tool's choice); null for map 0.</summary>
    public string? mapFilePath;

    public override void Start()
    {
        instance = this;
        if (mapFilePath != null) LoadFile(mapFilePath);
        else LoadLevel(0);
    }

    /// <summary>Loads map file <paramref name="level"/> and places its props.</summary>
    public void LoadLevel(int level) => LoadFile(MapFile.PathOf(level));

    /// <summary>Loads a map file by path and places its props.</summary>
    /// <exception cref="MapFileException">The file is missing or not a map file.</exception>
    public void LoadFile(string path)
    {
        propList = new List<JsonObject>();
        propList = MapFile.Read(path).propList;
        PlacePropList();
    }

    public void PlacePropList()
    {
        Debug.Log(propList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var record in propList)
        {
            var type = ToStringJSONObject(record["type"]);
            if (!LevelMaker.IsKnownType(type)) continue;
            var template = LevelMaker.TemplateFor(type, roadObj, out _);
            var pos = StringParser.StringToVector3(ToStringJSONObject(record["pos"]));
            var rot = StringParser.StringToVector3(ToStringJSONObject(record["rot"]));
            var made = Instantiate(template!, pos * cityScale, Rotations.Euler(rot));
            made.transform.localScale *= cityScale;
        }
    }

    /// <summary>Removes every building of the scene (the objects tagged "map"), so another map can be loaded.</summary>
    public static void ClearLevel()
    {
        foreach (var o in GameObject.FindGameObjectsWithTag(Tags.Building)) Destroy(o);
    }

    public static string ToStringJSONObject(JsonNode? target) => LevelMaker.ToStringJSONObject(target);
}
