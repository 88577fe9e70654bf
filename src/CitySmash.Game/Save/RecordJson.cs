using System.Text.Json;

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
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        RespectNullableAnnotations = true,
    };

    public static string ToJson<T>(T record) where T : class => JsonSerializer.Serialize(record, options);

    /// <summary>
    /// A record from JSON: members matched to fields by name, unknown members ignored, missing
    /// ones left at the new record's values. Throws <see cref="JsonException"/> for text that is
    /// not such an object.
    /// </summary>
    public static T FromJson<T>(string json) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, options) ?? throw new JsonException("the JSON is null, not an object");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A string with a lone surrogate (escaped or not) cannot be read as text.
            throw new JsonException("the JSON holds a lone surrogate (\\uD800 to \\uDFFF without its pair), which is not Unicode text", e);
        }
    }

    /// <summary>One line for a reading failure: the parser's message and where in the text it stopped (never the data itself).</summary>
    public static string Describe(JsonException e)
    {
        var line = e.Message.ReplaceLineEndings(" ");
        return e.Path == null || line.Contains("Path:", StringComparison.Ordinal) ? line : $"{line} (at {e.Path})";
    }
}
