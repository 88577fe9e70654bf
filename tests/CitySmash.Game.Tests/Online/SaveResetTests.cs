/*
 * Runs the save tool's reset command over the data of a played game and checks what remains of the
 * local save, the games service's saved game and the leaderboard. PlayAndUpload puts progress in
 * both places, Reset runs the command in this process and returns its exit code and output, and a
 * Restart with a new service shows what the next start would load. The services made by Local are
 * collected and closed in Dispose, after the world that uses them.
 */
using CitySmash.Game.Save;
using CitySmash.Platform;
using CitySmash.Tools;
using Microsoft.Data.Sqlite;

namespace CitySmash.Game.Tests.Online;

/// <summary>"save reset" starts over the games service's saved game too, so the old progress does not come back at the next start.</summary>
public sealed class SaveResetTests : IDisposable
{
    private readonly CloudWorld world;
    /// <summary>
    /// Restart only puts a new service in place of the earlier one, so this list is what keeps the
    /// earlier ones to be closed.
    /// </summary>
    private readonly List<LocalGamesService> services = new();

    public SaveResetTests()
    {
        world = new CloudWorld(Local());
        world.world.Setting(LocalGamesService.ProfileSetting, "Ann");
    }

    public void Dispose()
    {
        // The game goes down first, so that it is gone before the services it talks to are closed.
        world.Dispose();
        foreach (var s in services) s.Dispose();
    }

    private LocalGamesService Local()
    {
        var s = new LocalGamesService();
        services.Add(s);
        return s;
    }

    private static (int code, string stdout, string stderr) Reset()
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        var code = SaveCommand.Run(["reset"], o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>Plays once with the local store: 42 stars, best stage 6, saved and uploaded.</summary>
    private void PlayAndUpload()
    {
        world.Start();
        world.Settle();
        CloudWorld.PlayerData.stars = 42;
        CloudWorld.PlayerData.highScore = 6;
        world.SaveWithNetwork();
        // Showing the board also reports the high score, so it must come after the 6 is set; the
        // Settle below waits for both the upload and the score.
        GPGSSystem.instance!.ShowLeaderboard();
        world.Settle();
    }

    [Fact]
    public void Reset_starts_the_store_s_saved_game_over_and_keeps_the_board()
    {
        PlayAndUpload();

        var (code, stdout, stderr) = Reset();
        Assert.Equal((0, ""), (code, stderr));
        Assert.Contains("removed the saved game of the profile \"Ann\"", stdout);
        Assert.Contains("scores stay", stdout);

        world.Restart(Local());
        world.Settle();
        var p = CloudWorld.PlayerData;
        // isCloudLoad is true, so the cloud copy was looked at and brought nothing back; a
        // surviving one would have merged in 42 stars and stage 6.
        Assert.Equal((0L, 0, true), ((long)p.stars, (int)p.highScore, (bool)p.isCloudLoad));
        var board = ((LocalGamesService)GamesService.Client).LoadView(CloudWorld.BoardId);
        Assert.Equal(new LeaderboardRow(1, "Ann", 6, true), Assert.Single(board.rows));
    }

    [Fact]
    public void Reset_with_the_store_locked_refuses_and_leaves_the_save_as_it_was()
    {
        PlayAndUpload();
        var saved = File.ReadAllBytes(world.world.savePath);
        var path = ((LocalGamesService)GamesService.Client).DatabasePath;

        // Without pooling, disposing the connection really closes the file and lets go of the
        // lock.
        using (var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            holder.Open();
            using var begin = holder.CreateCommand();
            // The transaction is never committed, so the store stays locked for as long as the
            // holder is open.
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();

            var (code, stdout, stderr) = Reset();
            Assert.Equal((1, ""), (code, stdout));
            Assert.Contains("nothing was reset", stderr);
        }
        // Only the store was locked, yet the local file must be byte for byte the same: a reset
        // does both or neither.
        Assert.Equal(saved, File.ReadAllBytes(world.world.savePath));
        Assert.Empty(world.world.BadFiles());
    }

    [Fact]
    public void Reset_without_a_store_makes_none()
    {
        // The game is not started here, so no sign-in has created a database yet.
        var (code, stdout, _) = Reset();
        Assert.Equal(0, code);
        Assert.DoesNotContain("games-service", stdout);
        Assert.False(File.Exists(Path.Combine(world.world.dir, LocalGamesService.DatabaseFileName)));
    }

    [Fact]
    public void Reset_with_a_games_server_sets_the_sign_in_aside_and_says_what_the_server_keeps()
    {
        world.world.Setting(GamesService.ServerSetting, "http://127.0.0.1:9/");
        var (_, notSignedIn, _) = Reset();
        Assert.Contains("not signed in to the games server", notSignedIn);

        // This client serves only to tell where the sign-in file lies; its content is arbitrary
        // and is looked for again in the file set aside.
        using var client = new HttpGamesService(new Uri("http://127.0.0.1:9/"));
        File.WriteAllText(client.PlayerFilePath, "{\"kept\":true}");
        var (code, stdout, stderr) = Reset();
        Assert.Equal((0, ""), (code, stderr));
        Assert.Contains("keeps the old player's saved game and scores", stdout);
        Assert.False(File.Exists(client.PlayerFilePath));
        Assert.Equal("{\"kept\":true}", File.ReadAllText(Assert.Single(Directory.GetFiles(world.world.dir, "*.reset-*"))));
    }
}
