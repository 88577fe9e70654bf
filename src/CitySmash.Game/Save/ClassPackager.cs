using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CitySmash.Game.City;

namespace CitySmash.Game.Save;

/// <summary>
/// Packs a record into one line of text and back: a JSON object with one member per field,
/// whose value is the Base64 of a type tag, a "/" and the field's value as text. The cloud save
/// uploads the save record in this form and map files hold a <see cref="MapData"/> in it.
/// </summary>
public static class ClassPackager
{
    // Order matters: "ulong" must be found before "long" and "uint" before "int".
    private static readonly string[] baseTags =
        ["ulong", "long", "uint", "int", "bool", "ushort", "short", "string", "double", "JSONObject"];

    private static readonly PackField<MainSave>[] mainSaveFields =
    [
        Field<MainSave, long>("stars", "ObscuredLong", r => r.stars.Value, (r, v) => r.stars = v),
        Field<MainSave, bool[]>("cars", "ObscuredBool[]", r => r.cars == null ? null : Array.ConvertAll(r.cars, c => c.Value),
            (r, v) => r.cars = Array.ConvertAll(v, b => (ObscuredBool)b)),
        Field<MainSave, int>("myCar", "ObscuredInt", r => r.myCar.Value, (r, v) => r.myCar = v),
        Field<MainSave, long>("earnStars", "ObscuredLong", r => r.earnStars.Value, (r, v) => r.earnStars = v),
        Field<MainSave, int>("gameLevel", "ObscuredInt", r => r.gameLevel.Value, (r, v) => r.gameLevel = v),
        Field<MainSave, int>("highScore", "ObscuredInt", r => r.highScore.Value, (r, v) => r.highScore = v),
        Field<MainSave, bool>("bgmMute", "ObscuredBool", r => r.bgmMute.Value, (r, v) => r.bgmMute = v),
        Field<MainSave, bool>("sfxMute", "ObscuredBool", r => r.sfxMute.Value, (r, v) => r.sfxMute = v),
        Field<MainSave, string>("onlineId", "ObscuredString", r => r.onlineId.Value, (r, v) => r.onlineId = v),
        Field<MainSave, bool>("isAdWatched", "ObscuredBool", r => r.isAdWatched.Value, (r, v) => r.isAdWatched = v),
        Field<MainSave, bool>("isTutorialWatched", "ObscuredBool", r => r.isTutorialWatched.Value, (r, v) => r.isTutorialWatched = v),
        Field<MainSave, bool>("isCloudLoad", "ObscuredBool", r => r.isCloudLoad.Value, (r, v) => r.isCloudLoad = v),
    ];

    private static readonly PackField<MapData>[] mapDataFields =
    [
        Field<MapData, int>("mapSize", "int", r => r.mapSize, (r, v) => r.mapSize = v),
        Field<MapData, List<JsonObject>>("propList", "List<JsonObject>", r => r.propList, (r, v) => r.propList = v),
    ];

    private static readonly Dictionary<string, Func<string, object>> readers = new(StringComparer.Ordinal)
    {
        ["int"] = d => ParseScalar(typeof(int), d),
        ["long"] = d => ParseScalar(typeof(long), d),
        ["uint"] = d => ParseScalar(typeof(uint), d),
        ["ulong"] = d => ParseScalar(typeof(ulong), d),
        ["short"] = d => ParseScalar(typeof(short), d),
        ["ushort"] = d => ParseScalar(typeof(ushort), d),
        ["double"] = d => ParseScalar(typeof(double), d),
        ["bool"] = d => ParseScalar(typeof(bool), d),
        ["string"] = d => d,
        ["JSONObject"] = d => ParseJsonObject(DecodeBase64Checked(d)),
        ["bool[]"] = d => FromStringToArray<bool>(d),
        ["int[]"] = d => FromStringToArray<int>(d),
        ["ulong[]"] = d => FromStringToArray<ulong>(d),
        ["string[]"] = d => FromStringToArray<string>(d),
        ["JSONObject[]"] = d => FromStringToArray<JsonObject>(d),
        ["List<int>"] = d => new List<int>(FromStringToArray<int>(d)),
        ["List<ulong>"] = d => new List<ulong>(FromStringToArray<ulong>(d)),
        ["List<string>"] = d => new List<string>(FromStringToArray<string>(d)),
        ["List<JSONObject>"] = d => new List<JsonObject>(FromStringToArray<JsonObject>(d)),
    };

    /// <summary>The fields of a packable record in declaration order (the save record and the map record).</summary>
    public static IReadOnlyList<PackField<T>> FieldsOf<T>() where T : class
    {
        if (typeof(T) == typeof(MainSave)) return (IReadOnlyList<PackField<T>>)(object)mainSaveFields;
        if (typeof(T) == typeof(MapData)) return (IReadOnlyList<PackField<T>>)(object)mapDataFields;
        throw new NotSupportedException($"{typeof(T).Name} has no field table");
    }

    /// <summary>
    /// The packed text of a record (which must be present). Throws <see cref="ClassPackagerException"/>
    /// when a JSON object in it holds a string that is not Unicode text (a lone surrogate).
    /// </summary>
    public static string ClassToStringOrNull<T>(T targetData) where T : class
    {
        ArgumentNullException.ThrowIfNull(targetData);
        var sb = new StringBuilder("{");
        var fields = FieldsOf<T>();
        for (int i = 0; i < fields.Count; i++)
        {
            if (i > 0) sb.Append(',');
            string value;
            try
            {
                value = GetValueFromField(targetData, fields[i]);
            }
            catch (InvalidOperationException e)
            {
                throw new ClassPackagerException($"member \"{fields[i].name}\": {NotUnicode}", e);
            }
            // Names are identifiers and values Base64: nothing needs escaping.
            sb.Append('"').Append(fields[i].name).Append("\":\"").Append(value).Append('"');
        }
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// A new record filled from a packed text, or null when the text is empty or holds no JSON
    /// object. Throws <see cref="ClassPackagerException"/> when a member cannot be read.
    /// </summary>
    public static T? GetClassFromStringOrNull<T>(string? jsonString) where T : class, new()
    {
        if (string.IsNullOrEmpty(jsonString)) return null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(jsonString);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (ArgumentException e)
        {
            // The text itself is not well-formed UTF-16 (a lone surrogate).
            throw new ClassPackagerException(NotUnicode, e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var record = new T();
            string? reading = null;
            try
            {
                // An escaped lone surrogate in any member name turns up while members are matched.
                var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
                // A repeated name: the last one counts, as it always has.
                foreach (var p in doc.RootElement.EnumerateObject()) members[p.Name] = p.Value;
                foreach (var field in FieldsOf<T>())
                {
                    if (!members.TryGetValue(field.name, out var member)) continue;
                    reading = field.name;
                    ReadMember(record, field, member);
                }
            }
            catch (ClassPackagerException e) when (reading != null)
            {
                throw new ClassPackagerException($"member \"{reading}\": {e.Message}", e);
            }
            catch (InvalidOperationException e)
            {
                throw new ClassPackagerException(reading == null ? "a member name: " + NotUnicode : $"member \"{reading}\": {NotUnicode}", e);
            }
            return record;
        }
    }

    private const string NotUnicode = "the text holds a lone surrogate (\\uD800 to \\uDFFF without its pair), which is not Unicode text";

    private static void ReadMember<T>(T record, PackField<T> field, JsonElement member)
    {
        if (member.ValueKind != JsonValueKind.String) throw new ClassPackagerException("the value is not a JSON string");
        var inner = DecodeBase64Checked(member.GetString()!);
        int slash = inner.IndexOf('/');
        if (slash < 0) throw new ClassPackagerException("the decoded text has no \"/\" after its type tag");
        var tag = inner[..slash];
        var data = inner[(slash + 1)..];
        // A tag this reader does not know (one the writer can make, such as "long[]") leaves the field as it was.
        if (!readers.TryGetValue(tag, out var read)) return;
        field.Write(record, read(data));
    }

    /// <summary>The member value of one field: the Base64 of its tag, "/" and its value text.</summary>
    public static string GetValueFromField<T>(T targetData, PackField<T>? field)
    {
        if (field == null) return "";
        var typeName = field.typeName;
        var tag = MakeNatureType(typeName);
        bool isJson = typeName.Contains("JSONObject", StringComparison.OrdinalIgnoreCase);
        bool isList = typeName.Contains("[]", StringComparison.Ordinal) || typeName.Contains("List", StringComparison.OrdinalIgnoreCase);
        var value = field.Read(targetData);
        string inner;
        if (isList) inner = tag + "/" + ToString(value as IEnumerable, isJson);
        else if (isJson) inner = tag + "/" + EncodeBase64(ValueText(value));
        else inner = tag + "/" + ValueText(value);
        return EncodeBase64(inner);
    }

    /// <summary>
    /// The tag of a type name: the first base tag found in it (case ignored), with "[]" for
    /// arrays and "List&lt;…&gt;" for lists; "string" when no base tag is found.
    /// </summary>
    public static string MakeNatureType(string type)
    {
        string? found = null;
        foreach (var b in baseTags)
        {
            if (type.Contains(b, StringComparison.OrdinalIgnoreCase))
            {
                found = b;
                break;
            }
        }
        if (found == null) return "string";
        if (type.Contains("[]", StringComparison.Ordinal)) return found + "[]";
        if (type.Contains("List", StringComparison.OrdinalIgnoreCase)) return "List<" + found + ">";
        return found;
    }

    /// <summary>
    /// The list text of a sequence: each present element's text in double quotes, separated by
    /// commas, in brackets; "[]" for none. With <paramref name="isEncode"/> each text is Base64 first.
    /// </summary>
    public static string ToString(IEnumerable? data, bool isEncode)
    {
        if (data == null) return "[]";
        var sb = new StringBuilder("[");
        bool first = true;
        foreach (var element in data)
        {
            if (element == null) continue;
            if (!first) sb.Append(',');
            first = false;
            var text = ValueText(element);
            sb.Append('"').Append(isEncode ? EncodeBase64(text) : text).Append('"');
        }
        return sb.Append(']').ToString();
    }

    /// <summary>
    /// Reads a list text: every text between a pair of double quotes is one element (brackets and
    /// commas outside the pairs are skipped). Throws <see cref="ClassPackagerException"/> for an
    /// unclosed quote or an element that does not parse.
    /// </summary>
    public static T[] FromStringToArray<T>(string strippedData)
    {
        var items = new List<string>();
        int pos = 0;
        while (true)
        {
            int open = strippedData.IndexOf('"', pos);
            if (open < 0) break;
            int close = strippedData.IndexOf('"', open + 1);
            if (close < 0) throw new ClassPackagerException("a list text has an opening double quote without a closing one");
            items.Add(strippedData.Substring(open + 1, close - open - 1));
            pos = close + 1;
        }
        var result = new T[items.Count];
        for (int i = 0; i < items.Count; i++) result[i] = (T)ParseElement(typeof(T), items[i]);
        return result;
    }

    /// <summary>Standard Base64 of the text's UTF-8 bytes.</summary>
    public static string EncodeBase64(string originStr) => Convert.ToBase64String(Encoding.UTF8.GetBytes(originStr));

    /// <summary>The text whose UTF-8 bytes a Base64 text holds; throws <see cref="FormatException"/> for text that is not Base64.</summary>
    public static string DecodeBase64(string originStr) => Encoding.UTF8.GetString(Convert.FromBase64String(originStr));

    private static string DecodeBase64Checked(string s)
    {
        try
        {
            return DecodeBase64(s);
        }
        catch (FormatException e)
        {
            throw new ClassPackagerException("the value is not valid Base64", e);
        }
    }

    private static string ValueText(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        JsonNode n => n.ToJsonString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static object ParseElement(Type kind, string item)
    {
        if (kind != typeof(JsonObject)) return ParseScalar(kind, item);
        var text = DecodeBase64Checked(item);
        // An object as this packer writes it, with its escapes ("+" is written "\u002B").
        if (TryParseJson(text) is { } node)
        {
            if (node is JsonObject) return ParseJsonObject(text);
            // Other tools wrote objects as JSON strings holding the object's text.
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return ParseJsonObject(ReadString(v));
        }
        // And some as that text with its quotes escaped but not enclosed: drop the escapes and the outer quotes.
        text = text.Replace("\\", "", StringComparison.Ordinal);
        if (text.StartsWith('"')) text = text[1..];
        if (text.EndsWith('"')) text = text[..^1];
        return ParseJsonObject(text);
    }

    private static object ParseScalar(Type kind, string text)
    {
        const NumberStyles integer = NumberStyles.Integer;
        var inv = CultureInfo.InvariantCulture;
        object? v = kind switch
        {
            _ when kind == typeof(int) => int.TryParse(text, integer, inv, out var x) ? x : null,
            _ when kind == typeof(long) => long.TryParse(text, integer, inv, out var x) ? x : null,
            _ when kind == typeof(uint) => uint.TryParse(text, integer, inv, out var x) ? x : null,
            _ when kind == typeof(ulong) => ulong.TryParse(text, integer, inv, out var x) ? x : null,
            _ when kind == typeof(short) => short.TryParse(text, integer, inv, out var x) ? x : null,
            _ when kind == typeof(ushort) => ushort.TryParse(text, integer, inv, out var x) ? x : null,
            _ when kind == typeof(double) => double.TryParse(text, NumberStyles.Float, inv, out var x) ? x : null,
            _ when kind == typeof(bool) => ParseBool(text),
            _ when kind == typeof(string) => text,
            _ => throw new NotSupportedException($"no reader for {kind.Name} values"),
        };
        return v ?? throw new ClassPackagerException($"\"{text}\" is not a {TagName(kind)}");
    }

    private static object? ParseBool(string text)
    {
        var t = text.Trim();
        if (t.Equals("True", StringComparison.OrdinalIgnoreCase)) return true;
        if (t.Equals("False", StringComparison.OrdinalIgnoreCase)) return false;
        return null;
    }

    private static JsonNode? TryParseJson(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string ReadString(JsonValue value)
    {
        try
        {
            return value.GetValue<string>();
        }
        catch (InvalidOperationException e)
        {
            throw new ClassPackagerException("an element: " + NotUnicode, e);
        }
    }

    private static JsonObject ParseJsonObject(string text)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text);
            // Members and strings are read lazily: a repeated name or a lone surrogate shows only
            // when it is reached, so every element is read through here, and a record that unpacks
            // can be printed and placed.
            if (node is JsonObject o) _ = o.Count;
            node?.ToJsonString();
        }
        catch (JsonException e)
        {
            throw new ClassPackagerException("an element is not JSON", e);
        }
        catch (InvalidOperationException e)
        {
            throw new ClassPackagerException("an element: " + NotUnicode, e);
        }
        catch (ArgumentException e)
        {
            throw new ClassPackagerException("an element is not a JSON object (a member name is repeated)", e);
        }
        return node as JsonObject ?? throw new ClassPackagerException("an element is not a JSON object");
    }

    private static string TagName(Type kind) => kind switch
    {
        _ when kind == typeof(int) => "int",
        _ when kind == typeof(long) => "long",
        _ when kind == typeof(uint) => "uint",
        _ when kind == typeof(ulong) => "ulong",
        _ when kind == typeof(short) => "short",
        _ when kind == typeof(ushort) => "ushort",
        _ when kind == typeof(double) => "double",
        _ => "bool",
    };

    private static PackField<T> Field<T, V>(string name, string typeName, Func<T, object?> read, Action<T, V> write) =>
        new(name, typeName, read, (record, value) =>
        {
            if (value is not V typed)
                throw new ClassPackagerException($"a {value?.GetType().Name ?? "missing"} value does not fit the field's type {typeName}");
            write(record, typed);
        });
}
