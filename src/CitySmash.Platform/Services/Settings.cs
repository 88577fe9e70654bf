using System.Text.Json;

namespace CitySmash.Platform;

/// <summary>
/// Configuration values shipped with the build in "citysmash.settings.json" (an object of string
/// members), each overridable by an environment variable CITYSMASH_ + the key in upper case.
/// A bad value is warned about and left at its default; it never stops the game.
/// Each runtime reads the file once, on first use, and keeps its own overrides. Values are never
/// logged or shown.
/// </summary>
public static class Settings
{
    public const string FileName = "citysmash.settings.json";

    private sealed class Store
    {
        public Dictionary<string, string>? values;
        public string? folder;
        public readonly Dictionary<string, string?> overrides = new(StringComparer.Ordinal);
        public Func<string, string?> environment = Environment.GetEnvironmentVariable;
    }

    private static readonly RuntimeLocal<Store> store = new(static () => new Store());

    /// <summary>
    /// Where the current runtime reads environment variables: the process's environment unless a
    /// test gives the runtime one of its own.
    /// </summary>
    public static Func<string, string?> environment
    {
        get => store.Value.environment;
        set => store.Value.environment = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The shipped file beside the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>No settings file comes near this; a larger one is not read.</summary>
    public const int MaxFileLength = 1 << 20;

    /// <summary>
    /// Reads a settings file; a missing or malformed one leaves the defaults and logs one warning
    /// naming it. A key whose value is not a string, or holds text that is not Unicode (a lone
    /// surrogate) or a NUL, gives one warning naming the file and the key and keeps its default.
    /// </summary>
    public static void Load(string path)
    {
        var s = store.Value;
        s.values = Read(path);
        s.folder = Path.GetDirectoryName(Path.GetFullPath(path));
    }

    private static Dictionary<string, string> Read(string path)
    {
        var loaded = new Dictionary<string, string>(StringComparer.Ordinal);
        var warnings = new List<string>();
        try
        {
            // Bytes that are not UTF-8 read as U+FFFD, as a text file is read; a byte order mark is dropped.
            var text = System.Text.Encoding.UTF8.GetString(RegularFile.Read(path, MaxFileLength));
            var bytes = System.Text.Encoding.UTF8.GetBytes(text.StartsWith('\uFEFF') ? text[1..] : text);
            // The whole file is checked first, so a malformed one sets nothing.
            using (JsonDocument.Parse(bytes)) { }
            var reader = new Utf8JsonReader(bytes);
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the top level is not an object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = ReadText(ref reader, out var rawKey);
                reader.Read();
                string? value = null;
                string? problem = null;
                if (reader.TokenType != JsonTokenType.String) problem = $"is {Kind(reader.TokenType)}, not a string";
                else if ((value = ReadText(ref reader, out _)) == null) problem = "holds a lone surrogate, which is not Unicode text";
                else if (value.Contains('\0')) problem = "holds a NUL character";
                reader.Skip();
                if (key == null) warnings.Add($"settings file {path}: the key \"{rawKey}\" holds a lone surrogate, which is not Unicode text; it is ignored");
                else if (problem != null) warnings.Add($"settings file {path}: the value of \"{key}\" {problem}; its default is kept");
                else loaded[key] = value!;
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Debug.LogWarning($"settings file {path} is missing; using defaults");
            return loaded;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Debug.LogWarning($"settings file {path} is unreadable ({e.GetType().Name}); using defaults");
            loaded.Clear();
            return loaded;
        }
        foreach (var w in warnings) Debug.LogWarning(w);
        return loaded;
    }

    /// <summary>The string at the reader, or null when it is not Unicode text; <paramref name="raw"/> is its text as written.</summary>
    private static string? ReadText(ref Utf8JsonReader reader, out string raw)
    {
        raw = System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string Kind(JsonTokenType token) => token switch
    {
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        _ => "not text",
    };

    /// <summary>
    /// A setting that names a file or folder, as a full path: a relative path in the settings file
    /// is taken from the file's folder (so the game finds the same place from wherever it starts),
    /// one from the environment or a test from the current folder. Null when unset, or (with one
    /// warning) when the value is not a path.
    /// </summary>
    public static string? GetPath(string key)
    {
        var value = Get(key);
        if (string.IsNullOrWhiteSpace(value)) return null;
        var s = store.Value;
        var fromFile = !s.overrides.ContainsKey(key) && string.IsNullOrEmpty(s.environment("CITYSMASH_" + key.ToUpperInvariant()));
        try
        {
            if (fromFile && s.folder != null && !Path.IsPathRooted(value)) return Path.GetFullPath(value, s.folder);
            return Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Debug.LogWarning($"the setting \"{key}\" is not a path ({e.GetType().Name}); its default is kept");
            return null;
        }
    }

    /// <summary>The value of a key: a test override, else the environment, else the file; null when unset.</summary>
    public static string? Get(string key)
    {
        var s = store.Value;
        if (s.overrides.TryGetValue(key, out var o)) return o;
        var env = s.environment("CITYSMASH_" + key.ToUpperInvariant());
        if (!string.IsNullOrEmpty(env)) return env;
        if (s.values == null) Load(DefaultPath);
        return s.values!.TryGetValue(key, out var value) ? value : null;
    }

    public static string Get(string key, string fallback) => Get(key) ?? fallback;

    /// <summary>Sets a value for the current runtime (tests; a null value hides the file's).</summary>
    public static void Set(string key, string? value) => store.Value.overrides[key] = value;
}
