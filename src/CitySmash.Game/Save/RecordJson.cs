using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using CitySmash.Game.City;

namespace CitySmash.Game.Save;

/// <summary>
/// The JSON form of the save record and the map record: one member per public field, named as
/// the field, in declaration order, printed without white space.
/// </summary>
/// <remarks>
/// The default encoder escapes every non-ASCII character as \uXXXX, which the save file's ASCII
/// layer relies on: do not switch to a relaxed encoder.
/// </remarks>
public static class RecordJson
{
    public static string ToJson<T>(T record) where T : class => JsonSerializer.Serialize(record, Info<T>());

    /// <summary>
    /// A record from JSON: members matched to fields by name, unknown members ignored, missing
    /// ones left at the new record's values. Throws <see cref="JsonException"/> for text that is
    /// not such an object.
    /// </summary>
    public static T FromJson<T>(string json) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(json, Info<T>()) ?? throw new JsonException("the JSON is null, not an object");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A string with a lone surrogate (escaped or not) cannot be read as text.
            throw new JsonException("the JSON holds a lone surrogate (\\uD800 to \\uDFFF without its pair), which is not Unicode text", e);
        }
    }

    // The serializer for the two records is written at build time, so a trimmed build keeps it whole.
    private static JsonTypeInfo<T> Info<T>() =>
        RecordJsonContext.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>
        ?? throw new NotSupportedException($"{typeof(T).Name} is not a record with a JSON form");

    /// <summary>One line for a reading failure: the parser's message and where in the text it stopped (never the data itself).</summary>
    public static string Describe(JsonException e)
    {
        var line = e.Message.ReplaceLineEndings(" ");
        return e.Path == null || line.Contains("Path:", StringComparison.Ordinal) ? line : $"{line} (at {e.Path})";
    }
}

/// <summary>The build-time JSON serializer of <see cref="MainSave"/> and <see cref="MapData"/>.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(MainSave))]
[JsonSerializable(typeof(MapData))]
internal sealed partial class RecordJsonContext : JsonSerializerContext;
