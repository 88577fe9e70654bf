namespace CitySmash.Platform;

/// <summary>
/// The games-service client of the current runtime and the one made active for the game's social
/// calls. The desktop's client is the local one; tests put a scripted one in its place.
/// </summary>
public static class GamesService
{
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

    /// <summary>The client the game talks to; the local service unless a host or test set another.</summary>
    public static IGamesService Client
    {
        get
        {
            var c = clients.Value;
            if (c.client == null)
            {
                c.client = new LocalGamesService();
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

    /// <summary>Hands a callback to the main thread for the next frame.</summary>
    internal static void Answer(Action callback) => Runtime.Current.Post(callback);
}
