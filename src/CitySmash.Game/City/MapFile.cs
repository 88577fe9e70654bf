using System.Globalization;
using System.Text.Json.Nodes;
using CitySmash.Game.Save;
using CitySmash.Platform;

namespace CitySmash.Game.City;

/// <summary>
/// Map files: one packed <see cref="MapData"/> record (the prop list of a city) in a text file.
/// The game's numbered maps live under "Assets/Resources/MapFile/", relative to the working
/// directory. Reading checks the whole file, so a bad one is named with its reason.
/// </summary>
public static class MapFile
{
    public const string Folder = "Assets/Resources/MapFile/";

    /// <summary>
    /// The largest map file read. A 100 × 100 city packs to about 2 MiB; a larger file is damage
    /// or not a map, and reading it whole would take many times its size in memory.
    /// </summary>
    public const int MaxFileLength = 32 << 20;

    /// <summary>The path of numbered map file: "Assets/Resources/MapFile/" + level + ".txt".</summary>
    public static string PathOf(int level) => Folder + level.ToString(CultureInfo.InvariantCulture) + ".txt";

    /// <summary>Writes a prop list as a map file (the packed record and one line break).</summary>
    public static void Write(string path, int mapSize, List<JsonObject> propList)
    {
        var record = new MapData { mapSize = mapSize, propList = propList };
        HandleTextFile.WriteString(path, ClassPackager.ClassToStringOrNull(record));
    }

    /// <summary>
    /// The record of a map file, with every prop record checked: each is an object with the string
    /// members "type", "pos" and "rot", and the vectors of the placed types read.
    /// </summary>
    /// <exception cref="MapFileException">The file is missing, unreadable or not a map file; the message says why.</exception>
    public static MapData Read(string path)
    {
        string text;
        try
        {
            text = HandleTextFile.ReadString(path, MaxFileLength);
        }
        catch (InvalidDataException e)
        {
            throw new MapFileException(path, e.Message.StartsWith("it is larger", StringComparison.Ordinal)
                ? $"is larger than {RegularFile.Size(MaxFileLength)}, which no map file comes near"
                : "is not a regular file");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new MapFileException(path, "no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MapFileException(path, $"cannot be read ({e.GetType().Name})");
        }

        MapData? map;
        try
        {
            map = ClassPackager.GetClassFromStringOrNull<MapData>(text.Trim());
        }
        catch (ClassPackagerException e)
        {
            throw new MapFileException(path, "not a map record: " + e.Message);
        }
        if (map == null) throw new MapFileException(path, text.Trim().Length == 0 ? "the file is empty" : "not a map record: it holds no JSON object");
        if (!HasMember(text, "propList")) throw new MapFileException(path, "not a map record: it has no prop list");

        for (int i = 0; i < map.propList.Count; i++)
        {
            var problem = Check(map.propList[i]);
            if (problem != null) throw new MapFileException(path, $"prop record {i}: {problem}");
        }
        return map;
    }

    private static string? Check(JsonObject? record)
    {
        if (record == null) return "not a JSON object";
        foreach (var key in new[] { "type", "pos", "rot" })
        {
            if (record[key] is not JsonValue v || !v.TryGetValue<string>(out _)) return $"\"{key}\" is missing or not a string";
        }
        if (!LevelMaker.IsKnownType(LevelMaker.ToStringJSONObject(record["type"]))) return null;
        foreach (var key in new[] { "pos", "rot" })
        {
            try { StringParser.StringToVector3(LevelMaker.ToStringJSONObject(record[key])); }
            catch (FormatException e) { return $"\"{key}\": {e.Message}"; }
        }
        return null;
    }

    private static bool HasMember(string text, string name)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out _);
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }
}
