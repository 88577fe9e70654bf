using System.Text.Json;

namespace CitySmash.Platform;

/// <summary>
/// Configuration values shipped with the build in "citysmash.settings.json" (an object of string
/// members), each overridable by an environment variable CITYSMASH_ + the key in upper case.
/// Values are never logged or shown.
/// </summary>
public static class Settings
{
    public const string FileName = "citysmash.settings.json";

    private static readonly object gate = new();
    private static Dictionary<string, string>? values;
    private static readonly Dictionary<string, string?> overrides = new();

    /// <summary>The shipped file beside the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>Reads a settings file; a missing or malformed one leaves the defaults and logs one warning naming it.</summary>
    public static void Load(string path)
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
        lock (gate) values = loaded;
    }

    /// <summary>The value of a key: a test override, else the environment, else the file; null when unset.</summary>
    public static string? Get(string key)
    {
        lock (gate)
            if (overrides.TryGetValue(key, out var o)) return o;
        var env = Environment.GetEnvironmentVariable("CITYSMASH_" + key.ToUpperInvariant());
        if (!string.IsNullOrEmpty(env)) return env;
        Dictionary<string, string>? v;
        lock (gate) v = values;
        if (v == null)
        {
            Load(DefaultPath);
            lock (gate) v = values!;
        }
        return v.TryGetValue(key, out var value) ? value : null;
    }

    public static string Get(string key, string fallback) => Get(key) ?? fallback;

    /// <summary>Sets a value for this process (tests; a null value hides the file's).</summary>
    public static void Set(string key, string? value)
    {
        lock (gate) overrides[key] = value;
    }

    /// <summary>Drops every value set through <see cref="Set"/>.</summary>
    public static void ClearOverrides()
    {
        lock (gate) overrides.Clear();
    }
}
