using System.Net.NetworkInformation;

namespace CitySmash.Platform;

/// <summary>
/// The running game's facts and switches, one set per runtime: the target frame rate, developer
/// mode (developer keys and values, off unless the host turns it on), the persistent data directory and
/// internet reachability.
/// </summary>
public static class Application
{
    private sealed class State
    {
        public string? dataPath;
        public NetworkReachability? reachability;
        public int targetFrameRate = 60;
        public bool isEditor;
        public bool quitRequested;
        public bool hasFocus = true;
    }

    private static readonly RuntimeLocal<State> state = new(static () => new State());

    /// <summary>The frame rate the host aims for.</summary>
    public static int targetFrameRate
    {
        get => state.Value.targetFrameRate;
        set => state.Value.targetFrameRate = value;
    }

    /// <summary>Developer mode: developer keys and values apply. Off unless the host turns it on.</summary>
    public static bool isEditor
    {
        get => state.Value.isEditor;
        set => state.Value.isEditor = value;
    }

    /// <summary>False while the window has lost the keyboard or is minimised (the host says so every frame).</summary>
    public static bool hasFocus
    {
        get => state.Value.hasFocus;
        set => state.Value.hasFocus = value;
    }

    /// <summary>Set by the game when it should end; the host closes.</summary>
    public static bool quitRequested => state.Value.quitRequested;

    public static void Quit() => state.Value.quitRequested = true;

    /// <summary>
    /// Where the game keeps its files: the "dataDirectory" setting when set (a relative path in the
    /// settings file is taken from that file's folder), else
    /// $XDG_DATA_HOME/citysmash, else ~/.local/share/citysmash. Created when first written.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            var s = state.Value;
            return s.dataPath ??= DefaultDataPath();
        }
    }

    public static void SetPersistentDataPath(string? path) => state.Value.dataPath = path;

    private static string DefaultDataPath()
    {
        var configured = Settings.GetPath("dataDirectory");
        if (configured != null) return configured;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "citysmash");
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(appData))
            appData = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(appData, "citysmash");
    }

    /// <summary>Internet reachability: a test's value, else whether any network interface is up.</summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            var set = state.Value.reachability;
            if (set.HasValue) return set.Value;
            try
            {
                return NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    public static void SetInternetReachability(NetworkReachability? value) => state.Value.reachability = value;
}
