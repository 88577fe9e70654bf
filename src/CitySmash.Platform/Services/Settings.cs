using System.Text.Json;

namespace CitySmash.Platform;

/// <summary>
/// Configuration values shipped with the build in "citysmash.settings.json" (an object of string
/// members), each overridable by an environment variable CITYSMASH_ + the key in upper case.
/// Each runtime reads the file once, on first use, and keeps its own overrides. Values are never
/// logged or shown.
/// </summary>
public static class Settings
{
    public const string FileName = "citysmash.settings.json";

    private sealed class Store
    {
        public Dictionary<string, string>? values;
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

    /// <summary>Reads a settings file; a missing or malformed one leaves the defaults and logs one warning naming it.</summary>
    public static void Load(string path) => store.Value.values = Read(path);

    private static Dictionary<string, string> Read(string path)
    {
        var loaded = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
                loaded[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (FileNotFoundException)
        {
            Debug.LogWarning($"settings file {path} is missing; using defaults");
        }
        catch (DirectoryNotFoundException)
        {
            Debug.LogWarning($"settings file {path} is missing; using defaults");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"settings file {path} is unreadable ({e.GetType().Name}); using defaults");
            loaded.Clear();
        }
        return loaded;
    }

    /// <summary>The value of a key: a test override, else the environment, else the file; null when unset.</summary>
    public static string? Get(string key)
    {
        var s = store.Value;
        if (s.overrides.TryGetValue(key, out var o)) return o;
        var env = s.environment("CITYSMASH_" + key.ToUpperInvariant());
        if (!string.IsNullOrEmpty(env)) return env;
        s.values ??= Read(DefaultPath);
        return s.values.TryGetValue(key, out var value) ? value : null;
    }

    public static string Get(string key, string fallback) => Get(key) ?? fallback;

    /// <summary>Sets a value for the current runtime (tests; a null value hides the file's).</summary>
    public static void Set(string key, string? value) => store.Value.overrides[key] = value;
}
