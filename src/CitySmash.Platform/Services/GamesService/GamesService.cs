namespace CitySmash.Platform;

/// <summary>
/// The games-service client of the current runtime and the one made active for the game's social
/// calls. The desktop's client is the local one, or a games server's when the setting
/// <see cref="ServerSetting"/> names one; tests put a scripted one in its place.
/// </summary>
public static class GamesService
{
    /// <summary>The setting holding the games server's base address; empty for the local service.</summary>
    public const string ServerSetting = "gamesServer";

    private sealed class Clients : IDisposable
    {
        public IGamesService? client;
        public IGamesService? active;
        public bool ownsClient;

        public void Dispose()
        {
            if (ownsClient) (client as IDisposable)?.Dispose();
        }
    }

    private static readonly RuntimeLocal<Clients> clients = new(static () => new Clients(), disposeWithRuntime: true);

    /// <summary>The client the game talks to; made from the settings at first use unless a host or test set another.</summary>
    public static IGamesService Client
    {
        get
        {
            var c = clients.Value;
            if (c.client == null)
            {
                c.client = FromSettings();
                c.ownsClient = true;
            }
            return c.client;
        }
        set
        {
            var c = clients.Value;
            c.client = value;
            c.ownsClient = false;
        }
    }

    /// <summary>The client that called <see cref="IGamesService.Activate"/> last, or null.</summary>
    public static IGamesService? active
    {
        get => clients.Value.active;
        internal set => clients.Value.active = value;
    }

    /// <summary>
    /// The client the settings choose: the games server at the address of <see cref="ServerSetting"/>,
    /// or the local service when it is empty (or not an http or https address, with a warning).
    /// </summary>
    public static IGamesService FromSettings()
    {
        var server = ServerAddress();
        return server == null ? new LocalGamesService() : new HttpGamesService(server);
    }

    /// <summary>The games server the settings name, or null for the local service (a warning when the setting is not an http or https address).</summary>
    public static Uri? ServerAddress()
    {
        var address = Settings.Get(ServerSetting)?.Trim();
        if (string.IsNullOrEmpty(address)) return null;
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri;
        Debug.LogWarning($"the {ServerSetting} setting is not an http or https address; the local games service is used");
        return null;
    }

    /// <summary>Hands a callback to the main thread for the next frame.</summary>
    internal static void Answer(Action callback) => Runtime.Current.Post(callback);
}
