using CitySmash.Game.Save;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Online;

/// <summary>The cloud-save flows on the embedded SQLite service, with the game started three times over one data directory.</summary>
public sealed class LocalServiceRestartTests : IDisposable
{
    private readonly CloudWorld world;
    private readonly List<LocalGamesService> services = new();

    public LocalServiceRestartTests()
    {
        world = new CloudWorld(Local());
        world.world.Setting(LocalGamesService.ProfileSetting, "Ann");
    }

    public void Dispose()
    {
        world.Dispose();
        foreach (var s in services) s.Dispose();
    }

    /// <summary>A service of one start of the game; the test closes them all at its end.</summary>
    private LocalGamesService Local()
    {
        var s = new LocalGamesService();
        services.Add(s);
        return s;
    }

    private static LocalGamesService Service => (LocalGamesService)GamesService.Client;

    [Fact]
    public void Offline_progress_is_uploaded_kept_without_refetch_and_brought_to_a_new_install()
    {
        // First start: a new, empty saved game; the offline record stays and is uploaded at the save.
        world.Start();
        CloudWorld.PlayerData.stars = 42;
        world.Settle();
        Assert.True(CloudWorld.PlayerData.isCloudLoad);
        Assert.Equal("Ann", (string?)CloudWorld.PlayerData.onlineId);
        CloudWorld.PlayerData.highScore = 6;
        CloudWorld.PlayerData.cars![4] = true;
        world.SaveWithNetwork();
        world.Settle();
        GPGSSystem.instance!.ShowLeaderboard();
        world.Settle();
        Assert.Equal(new LeaderboardRow(1, "Ann", 6, true), Assert.Single(Service.lastShown!.rows));
        Assert.Equal(["1", "Ann", "6"], LeaderboardScreen.current!.rowTexts[0].Select(t => t.text));

        // Another device writes the cloud copy; this install has fetched once and does not fetch again.
        Assert.True(WriteCloud(new MainSave { stars = 999, highScore = 2, cars = [true, true, true] }));

        world.Restart(Local());
        world.Settle();
        Assert.Equal(42L, (long)CloudWorld.PlayerData.stars);
        Assert.True(CloudWorld.PlayerData.isCloudLoad);

        // A new install (no local file): the cloud copy is merged, its short car list filled out.
        File.Delete(world.world.savePath);
        world.Restart(Local());
        world.Settle();
        var p = CloudWorld.PlayerData;
        Assert.Equal((999L, 2, 1, true), ((long)p.stars, (int)p.highScore, (int)p.gameLevel, (bool)p.isCloudLoad));
        Assert.Equal(Save.RecordAssert.Owning(0, 1, 2), CloudWorld.Cars(p));
        Assert.False(File.Exists(world.world.savePath));

        // The board keeps the best stage ever reported.
        GPGSSystem.instance!.ShowLeaderboard();
        world.Settle();
        Assert.Equal(new LeaderboardRow(1, "Ann", 6, true), Assert.Single(Service.lastShown!.rows));
    }

    [Fact]
    public void A_second_profile_ranks_on_the_same_board_with_its_own_saved_game()
    {
        world.Start();
        world.Settle();
        CloudWorld.PlayerData.highScore = 3;
        GPGSSystem.instance!.ShowLeaderboard();
        world.Settle();

        world.world.Setting(LocalGamesService.ProfileSetting, "Bob");
        File.Delete(world.world.savePath);
        world.Restart(Local());
        world.Settle();
        CloudWorld.PlayerData.highScore = 8;
        GPGSSystem.instance!.ShowLeaderboard();
        world.Settle();

        Assert.Equal([new(1, "Bob", 8, true), new(2, "Ann", 3, false)], Service.lastShown!.rows);
    }

    private bool WriteCloud(MainSave record)
    {
        var other = Local();
        var ok = false;
        other.SignIn(_ => other.OpenSavedGame(GPGSSystem.SaveName, SavedGameSource.ReadCacheOrNetwork, SavedGameConflictStrategy.UseLongestPlaytime,
            (_, g) => other.CommitSavedGame(g!, SavedGameChange.None, CloudWorld.Packed(record), (s, _) => ok = s == SavedGameStatus.Success)));
        for (int i = 0; i < 3; i++)
        {
            Assert.True(other.WaitForAnswers(TimeSpan.FromSeconds(30)));
            Runtime.Current.Step(1 / 60f, 1 / 60f);
        }
        return ok;
    }
}
