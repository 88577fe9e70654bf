using CitySmash.Platform;

namespace CitySmash.Game.Services;

/// <summary>
/// Posts one line of text to the game's log server ("/postLog", a form with the single field
/// "log"). With no log server configured, or no internet reachability, nothing is sent.
/// </summary>
public static class OnlineLogger
{
    /// <summary>The setting naming the log server: a host name (HTTPS is used) or an address with its scheme.</summary>
    public const string ServerSetting = "logServer";

    public static void Log(string message)
    {
        var server = LogAddress();
        if (server == null) return;
        _ = new FakeWWW(server.AbsoluteUri, true, "log=" + FormEncode(message));
    }

    /// <summary>The "/postLog" address of the configured server, or null when none is set.</summary>
    public static Uri? LogAddress()
    {
        var configured = Settings.Get(ServerSetting)?.Trim();
        if (string.IsNullOrEmpty(configured)) return null;
        var withScheme = configured.Contains("://", StringComparison.Ordinal) ? configured : "https://" + configured;
        if (!Uri.TryCreate(withScheme, UriKind.Absolute, out var root))
            throw new FormatException($"the {ServerSetting} setting is not a host name or address");
        // The path is always ours, whatever the setting holds after its host.
        return new UriBuilder(root.Scheme, root.Host, root.Port, "/postLog").Uri;
    }

    /// <summary>Form encoding of a value: percent-encoded UTF-8, with "+" for a space, so the body is plain ASCII.</summary>
    public static string FormEncode(string value) => Uri.EscapeDataString(value).Replace("%20", "+", StringComparison.Ordinal);
}
