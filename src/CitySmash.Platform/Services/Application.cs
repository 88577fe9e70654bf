using System.Net.NetworkInformation;

namespace CitySmash.Platform;

/// <summary>The device's internet reachability.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// Process-wide facts and switches: the target frame rate, developer mode (which stands for
/// running inside the desktop editor), the persistent data directory and internet reachability.
/// </summary>
public static class Application
{
    private static string? dataPath;
    private static NetworkReachability? reachability;

    /// <summary>The frame rate the host aims for.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>Developer mode: developer keys and values apply. Off unless the host turns it on.</summary>
    public static bool isEditor { get; set; }

    /// <summary>Set by the host when the game should end.</summary>
    public static bool quitRequested { get; private set; }

    public static void Quit() => quitRequested = true;

    /// <summary>
    /// Where the game keeps its files: the "dataDirectory" setting when set, else
    /// $XDG_DATA_HOME/citysmash, else ~/.local/share/citysmash. Created when first written.
    /// </summary>
    public static string persistentDataPath => dataPath ??= DefaultDataPath();

    public static void SetPersistentDataPath(string? path) => dataPath = path;

    private static string DefaultDataPath()
    {
        var configured = Settings.Get("dataDirectory");
        if (!string.IsNullOrWhiteSpace(configured)) return Path.GetFullPath(configured);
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
            if (reachability.HasValue) return reachability.Value;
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

    public static void SetInternetReachability(NetworkReachability? value) => reachability = value;
}

/// <summary>The screen size in pixels.</summary>
public static class Screen
{
    public static int width => Runtime.Current.screenWidth;
    public static int height => Runtime.Current.screenHeight;
}
