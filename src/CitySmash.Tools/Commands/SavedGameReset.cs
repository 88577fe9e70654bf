using System.Globalization;
using CitySmash.Platform;

namespace CitySmash.Tools;

/// <summary>
/// The games-service side of "save reset": the saved game the service holds for this install is
/// started over too, so the next start does not fetch the old progress back. On the local store the
/// profile's saved game is removed (its scores stay on the leaderboard); on a games server, which
/// keeps a player's saved game for good, this install's sign-in is set aside, so the next start
/// signs in as a new player with a new saved game.
/// </summary>
public static class SavedGameReset
{
    /// <summary>Starts the service's saved game over, with one line saying what happened; false (with a line on stderr) when it could not.</summary>
    public static bool Run(TextWriter stdout, TextWriter stderr)
    {
        var server = GamesService.ServerAddress();
        return server == null ? ResetStore(stdout, stderr) : ForgetServerSignIn(server, stdout, stderr);
    }

    private static bool ResetStore(TextWriter stdout, TextWriter stderr)
    {
        using var store = new LocalGamesService();
        if (!File.Exists(store.DatabasePath)) return true;
        var profile = LocalGamesService.LocalProfileName();
        if (!store.ForgetSavedGames(out var removed, out var error))
        {
            stderr.WriteLine($"save reset: the games-service store {store.DatabasePath} could not be changed ({error}); nothing was reset");
            return false;
        }
        stdout.WriteLine(removed > 0
            ? $"removed the saved game of the profile \"{profile}\" from the games-service store; its scores stay on the leaderboard"
            : $"the games-service store holds no saved game of the profile \"{profile}\"");
        return true;
    }

    private static bool ForgetServerSignIn(Uri server, TextWriter stdout, TextWriter stderr)
    {
        using var client = new HttpGamesService(server);
        var file = client.PlayerFilePath;
        if (!File.Exists(file))
        {
            stdout.WriteLine($"not signed in to the games server {server}: it holds no saved game of this install");
            return true;
        }
        var aside = file + ".reset-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.Move(file, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"save reset: the sign-in {file} could not be set aside ({e.GetType().Name}); nothing was reset");
            return false;
        }
        stdout.WriteLine($"the games server {server} keeps the old player's saved game and scores; the next start signs in there as a new player (the old sign-in is kept as {aside})");
        return true;
    }
}
