using System.Text.Json;
using System.Text.Json.Serialization;
using CitySmash.Game.Save;
using CitySmash.Platform;

namespace CitySmash.Game.Preferences;

/// <summary>
/// Where the preferences live and how they are read and written: "preferences.json" in the
/// user's config folder for the game ($XDG_CONFIG_HOME/citysmash, else ~/.config/citysmash on
/// Linux; the roaming application data folder elsewhere), or the "configDirectory" setting when
/// set. Written through a temporary file and a rename; a file that cannot be read gives the
/// defaults and one warning, and is set aside (never written over) so the choices in it can be
/// mended by hand.
/// </summary>
public static class PreferencesFile
{
    public const string FileName = "preferences.json";


    /// <summary>The folder the preferences file is in.</summary>
    public static string directory
    {
        get
        {
            // As the data directory: a relative path in the settings file is taken from its folder.
            var configured = Settings.GetPath("configDirectory");
            if (configured != null) return configured;
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                var xdg = Settings.environment("XDG_CONFIG_HOME");
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "citysmash");
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "citysmash");
            }
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "CitySmash");
        }
    }

    public static string path => Path.Combine(directory, FileName);

    /// <summary>Reads the file into <see cref="UserPreferences.current"/>: the defaults when there is none, and when it is broken (with one warning in the log).</summary>
    public static UserPreferences Load()
    {
        var file = path;
        UserPreferences prefs;
        unreadKept.Value = null;
        try
        {
            prefs = File.Exists(file) ? Parse(File.ReadAllText(file)) : new UserPreferences();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            prefs = new UserPreferences();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            prefs = new UserPreferences();
            KeepAside(file, e.Message);
        }
        UserPreferences.current = prefs;
        return prefs;
    }

    // A file that could be neither read nor set aside: it is never written over in this run.
    private static readonly RuntimeLocal<string?> unreadKept = new();

    /// <summary>Moves a file that could not be read out of the way of the next write, so the player's choices in it are not lost to the defaults.</summary>
    private static void KeepAside(string file, string reason)
    {
        try
        {
            var aside = SaveFileStore.MoveAside(file, DateTime.UtcNow);
            Debug.LogWarning($"the preferences in {file} could not be read ({reason}); kept them as {Path.GetFileName(aside)} and the defaults apply");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadKept.Value = file;
            Debug.LogWarning($"the preferences in {file} could not be read ({reason}) nor set aside ({e.GetType().Name}); the defaults apply and the file is not written over");
        }
    }

    /// <summary>UserPreferences from JSON, every value brought into range; a <see cref="JsonException"/> when it is not a preferences object.</summary>
    public static UserPreferences Parse(string json)
    {
        var prefs = JsonSerializer.Deserialize(json, PreferencesJsonContext.Default.UserPreferences) ?? throw new JsonException("the file holds null, not preferences");
        prefs.Clamp();
        return prefs;
    }

    public static string ToJson(UserPreferences prefs) => JsonSerializer.Serialize(prefs, PreferencesJsonContext.Default.UserPreferences);

    /// <summary>Writes <see cref="UserPreferences.current"/>; false (with a warning) when the folder cannot be written.</summary>
    public static bool Save()
    {
        var file = path;
        if (unreadKept.Value == file) return false;
        try
        {
            SaveFileStore.WriteAtomically(file, ToJson(UserPreferences.current));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"the preferences could not be written to {file} ({e.Message})");
            return false;
        }
    }
}

/// <summary>The preferences' JSON, made at build time: keys and choices by name, unset values left out.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(UserPreferences))]
internal sealed partial class PreferencesJsonContext : JsonSerializerContext;
