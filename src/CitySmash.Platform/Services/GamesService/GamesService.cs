namespace CitySmash.Platform;

/// <summary>
/// The games-service client of this platform and the one made active for the game's social calls.
/// The desktop's client is the local one; tests put a scripted one in its place.
/// </summary>
public static class GamesService
{
    private static IGamesService? client;

    /// <summary>The client the game talks to; the local service unless a host or test set another.</summary>
    public static IGamesService Client
    {
        get => client ??= new LocalGamesService();
        set => client = value;
    }

    /// <summary>The client that called <see cref="IGamesService.Activate"/> last, or null.</summary>
    public static IGamesService? active { get; internal set; }

    /// <summary>Drops both, so the next use makes a fresh local client (tests, restarts).</summary>
    public static void Reset()
    {
        client = null;
        active = null;
    }

    /// <summary>Hands a callback to the main thread for the next frame.</summary>
    internal static void Answer(Action callback) => Runtime.Current.Post(callback);
}
