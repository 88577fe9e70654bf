/*
 * Drives sign-in, cloud fetch, merge, upload and leaderboard through a scripted games service that
 * records its calls and answers as the test tells it to. Start creates the objects, and Frames
 * lets the pending answers arrive and be handled. A fetch that ends in a merge, an empty saved
 * game or an unreadable text sets isCloudLoad, which opens the way for uploads; a failed fetch
 * leaves it false. A merge puts a new object in the static PlayerData, so tests read it again
 * afterwards, or keep the old reference to prove that nothing was replaced.
 */
using System.Text;
using CitySmash.Game.Save;
using CitySmash.Game.Tests.Save;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Online;

public sealed class CloudSaveTests : IDisposable
{
    /// <summary>
    /// The line the service records for an open; a fetch and an upload both begin with it.
    /// </summary>
    private const string Open = "OpenSavedGame(save, ReadCacheOrNetwork, UseLongestPlaytime)";

    /// <summary>
    /// Field initialisers run before the constructor, so the service exists when the world is built
    /// around it. Tests can still script it until they call Start.
    /// </summary>
    private readonly ScriptedGamesService cloud = new();
    private readonly CloudWorld world;

    public CloudSaveTests() => world = new CloudWorld(cloud);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The values differ from those of a new record, so a test can tell which side a field came
    /// from. Stage, car and earned stars are set as well, to show that they do not come across.
    /// </summary>
    private static MainSave CloudRecord(int carSlots = 7)
    {
        var r = new MainSave { stars = 500, highScore = 9, onlineId = "Old Name", bgmMute = true, isTutorialWatched = true, gameLevel = 6, myCar = 3, earnStars = 77 };
        r.cars = new ObscuredBool[carSlots];
        // Cars 0 to 2 are owned as far as the slots reach; two slots give just 0 and 1.
        for (int i = 0; i < carSlots; i++) r.cars[i] = i is 0 or 1 or 2;
        return r;
    }

    [Fact]
    public void The_first_start_signs_in_fetches_and_merges_the_cloud_record_keeping_the_run()
    {
        cloud.cloudData = CloudWorld.Packed(CloudRecord());
        world.Start();
        world.Frames();

        // The exact order matters: the service is configured and activated before sign-in, and the
        // saved game is opened before it is read.
        Assert.Equal(
            ["IsSignedIn", "Configure(savedGames=True, debugLog=True)", "Activate", "IsSignedIn", "SignIn",
             "UserName", "IsSignedIn", Open, "ReadSavedGame(save)"],
            cloud.Calls);
        var p = CloudWorld.PlayerData;
        Assert.Equal((500L, 9, true, true), ((long)p.stars, (int)p.highScore, (bool)p.bgmMute, (bool)p.isTutorialWatched));
        Assert.Equal(Save.RecordAssert.Owning(0, 1, 2), CloudWorld.Cars(p));
        // The run fields stay local: a new record repaired at load.
        Assert.Equal((1, 0, 0L, false), ((int)p.gameLevel, (int)p.myCar, (long)p.earnStars, (bool)p.isAdWatched));
        // Sign-in wrote the service's name first; the cloud record then brought its own.
        Assert.Equal("Old Name", (string?)p.onlineId);
        Assert.True(p.isCloudLoad);
        // The merge changes the record in memory alone; the save file is not written until
        // something saves.
        Assert.False(File.Exists(world.world.savePath));
    }

    [Fact]
    public void A_new_empty_saved_game_leaves_the_offline_record_and_the_next_save_uploads_it()
    {
        world.Start();
        // Set after Start and before the frames that bring the fetch's answer, so this is progress
        // made offline while the fetch is pending.
        CloudWorld.PlayerData.stars = 42;
        world.Frames();

        Assert.Equal(42L, (long)CloudWorld.PlayerData.stars);
        Assert.Equal("Scripted Player", (string?)CloudWorld.PlayerData.onlineId);
        Assert.True(CloudWorld.PlayerData.isCloudLoad);

        world.SaveWithNetwork();
        world.Frames();
        // The upload is unpacked and compared field by field, so a field lost in packing would
        // show up here.
        var uploaded = CloudWorld.Unpacked(Assert.Single(cloud.commits));
        RecordAssert.Equal(CloudWorld.PlayerData, uploaded);
        Assert.Equal($"CommitSavedGame(save, no change, {cloud.commits[0].Length} bytes)", cloud.Calls[^1]);
    }

    [Fact]
    public void A_fetch_arriving_mid_stage_keeps_the_stage_the_run_stars_the_continue_and_the_car()
    {
        cloud.cloudData = CloudWorld.Packed(CloudRecord());
        // Holds the answers back, so the run below can change the local record while the fetch is
        // still waiting.
        cloud.holdAnswers = true;
        world.Start();
        world.Frames();
        var p = CloudWorld.PlayerData;
        p.gameLevel = 4; p.earnStars = 12; p.isAdWatched = true; p.myCar = 5; p.stars = 3;

        // Sign-in, open and read answer one after another while the stage goes on.
        for (int i = 0; i < 3; i++) { cloud.Release(); cloud.holdAnswers = true; world.Frames(1); }

        // PlayerData must be read again, since p still refers to the record from before the merge.
        var merged = CloudWorld.PlayerData;
        Assert.NotSame(p, merged);
        Assert.Equal((4, 12L, true, 5), ((int)merged.gameLevel, (long)merged.earnStars, (bool)merged.isAdWatched, (int)merged.myCar));
        // The cloud's 500 stands by itself; the local 3 is not added to it.
        Assert.Equal(500L, (long)merged.stars);
    }

    /// <summary>
    /// Records with 3 or 2 slots are filled up to the full number, with the added cars not owned.
    /// The 7-slot row lacks car 0, which the merge grants.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(7, new[] { 1, 2 })]
    [InlineData(2, new[] { 1 })]
    public void A_cloud_record_gets_the_garage_s_car_slots_and_owns_car_0(int carSlots, int[] owned)
    {
        var record = CloudRecord(carSlots);
        for (int i = 0; i < carSlots; i++) record.cars![i] = owned.Contains(i);
        cloud.cloudData = CloudWorld.Packed(record);
        world.Start();
        world.Frames();
        Assert.Equal(Save.RecordAssert.Owning([0, .. owned]), CloudWorld.Cars(CloudWorld.PlayerData));
    }

    /// <summary>
    /// Each action breaks a different step of the fetch: sign-in, open or read.
    /// </summary>
    public static TheoryData<string, Action<ScriptedGamesService>> FailedFetches => new()
    {
        { "sign-in refused", s => s.signInSucceeds = false },
        { "open fails", s => s.openStatus = SavedGameStatus.InternalError },
        { "read fails", s => s.readStatus = SavedGameStatus.TimeoutError },
    };

    /// <summary>
    /// The text in the first column just names the row in the test output, and the body discards
    /// it.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailedFetches))]
    public void A_failed_fetch_changes_nothing_and_no_save_uploads(string why, Action<ScriptedGamesService> script)
    {
        _ = why;
        script(cloud);
        world.Start();
        var before = CloudWorld.PlayerData;
        before.stars = 8;
        world.Frames();

        Assert.Same(before, CloudWorld.PlayerData);
        Assert.Equal(8L, (long)before.stars);
        // This flag stays false and keeps uploads off, so a cloud copy that was never read is not
        // overwritten.
        Assert.False(before.isCloudLoad);

        world.SaveWithNetwork();
        world.Frames();
        Assert.Empty(cloud.CallsNamed("CommitSavedGame"));
        // The save still reaches the local file, so progress is not lost while uploads are off.
        Assert.True(File.Exists(world.world.savePath));
    }

    /// <summary>
    /// The rows fail at different stages: Base64, the tag separator, the number (99999999999 is
    /// above int's 2147483647), the JSON itself, its outer shape and the text encoding.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableCloudTexts => new()
    {
        { "bad Base64 member", Encoding.UTF8.GetBytes("{\"stars\":\"!!not base64!!\"}") },
        { "no tag separator", Encoding.UTF8.GetBytes("{\"stars\":\"" + ClassPackager.EncodeBase64("long500") + "\"}") },
        { "number out of range", Encoding.UTF8.GetBytes("{\"myCar\":\"" + ClassPackager.EncodeBase64("int/99999999999") + "\"}") },
        { "not JSON", "garbage from another game"u8.ToArray() },
        { "a JSON array", "[1,2,3]"u8.ToArray() },
        { "white space", " "u8.ToArray() },
        { "not UTF-8", [0xff, 0xfe, 0x00, 0x80] },
        { "a lone surrogate", "{\"stars\":\"\\ud800\"}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnreadableCloudTexts))]
    public void An_unreadable_cloud_text_is_kept_aside_once_and_the_local_record_goes_up_instead(string why, byte[] text)
    {
        _ = why;
        cloud.cloudData = text;
        world.Start();
        // Keeps the reference, so the test can prove that the record was neither replaced nor
        // changed.
        var before = CloudWorld.PlayerData;
        before.stars = 8;
        world.Frames();

        // The local record stays, the cloud text is in a file of its own, with one warning.
        Assert.Same(before, CloudWorld.PlayerData);
        Assert.Equal(8L, (long)before.stars);
        // Unlike after a failed fetch, the flag is set here: the text has been received and
        // stored, so the next save may replace it.
        Assert.True(before.isCloudLoad);
        var aside = Assert.Single(Directory.GetFiles(world.world.dir, GPGSSystem.CloudAsidePrefix + "*"));
        Assert.Equal(text, File.ReadAllBytes(aside));
        Assert.Single(world.world.log, l => l.level == Debug.Level.Warning && l.line.Contains(Path.GetFileName(aside), StringComparison.Ordinal));

        // The next save replaces the unreadable copy with the local record.
        world.SaveWithNetwork();
        world.Frames();
        RecordAssert.Equal(before, CloudWorld.Unpacked(Assert.Single(cloud.commits)));

        // And the next start does not fetch again.
        var next = new ScriptedGamesService { cloudData = text };
        // The new service offers the same bad text, so a second fetch would leave a second file.
        world.Restart(next);
        world.Frames();
        Assert.Empty(next.CallsNamed("ReadSavedGame"));
        Assert.Single(Directory.GetFiles(world.world.dir, GPGSSystem.CloudAsidePrefix + "*"));
    }

    [Fact]
    public void Without_reachability_a_save_stays_local()
    {
        world.Start();
        world.Frames();
        // The fetch has already succeeded, so the network is what keeps this save from going up;
        // the other tests upload through SaveWithNetwork.
        SaveManager.SaveData();
        world.Frames();
        Assert.Empty(cloud.CallsNamed("CommitSavedGame"));
    }

    [Fact]
    public void A_failed_upload_open_commits_nothing()
    {
        world.Start();
        world.Frames();
        // Changed after the fetch has gone through, so just the open made for the upload fails.
        cloud.openStatus = SavedGameStatus.AuthenticationError;
        world.SaveWithNetwork();
        world.Frames();
        Assert.Empty(cloud.CallsNamed("CommitSavedGame"));
    }

    [Fact]
    public void The_leaderboard_button_signed_in_reports_the_best_stage_then_shows_the_board()
    {
        world.Start();
        world.Frames();
        CloudWorld.PlayerData.highScore = 14;
        // Calls made during start-up are skipped, so the expected list holds what the button alone
        // caused.
        var before = cloud.Calls.Count;
        GPGSSystem.instance!.ShowLeaderboard();
        world.Frames();

        Assert.Equal(["IsSignedIn", $"ReportScore(14, {CloudWorld.BoardId})", "ShowLeaderboard"], cloud.Calls.Skip(before));
        Assert.Equal(1, cloud.leaderboardScreens);
    }

    [Fact]
    public void A_failed_report_still_shows_the_board()
    {
        world.Start();
        world.Frames();
        // The score is not recorded, but the board must open all the same: showing it does not
        // depend on the report.
        cloud.reportSucceeds = false;
        GPGSSystem.instance!.ShowLeaderboard();
        world.Frames();
        Assert.Equal(1, cloud.leaderboardScreens);
        Assert.Empty(cloud.scores);
    }

    [Fact]
    public void The_leaderboard_button_signed_out_signs_in_fetches_and_shows_or_does_nothing_when_refused()
    {
        // The first press is refused at sign-in, so it neither reports, opens the saved game nor
        // shows a board. The second press on the same object succeeds, which shows that a refusal
        // is not remembered.
        cloud.signInSucceeds = false;
        world.Start();
        world.Frames();
        GPGSSystem.instance!.ShowLeaderboard();
        world.Frames();
        Assert.Equal(0, cloud.leaderboardScreens);
        Assert.Empty(cloud.CallsNamed("ReportScore", "OpenSavedGame"));

        cloud.signInSucceeds = true;
        cloud.cloudData = CloudWorld.Packed(CloudRecord());
        GPGSSystem.instance.ShowLeaderboard();
        world.Frames();
        // The fetch is requested first but answers later: the local best stage is reported.
        Assert.Equal([Open, "ReportScore(0, test-board)", "ReadSavedGame(save)", "ShowLeaderboard"],
            cloud.CallsNamed("OpenSavedGame", "ReadSavedGame", "ReportScore", "ShowLeaderboard"));
        Assert.Equal(1, cloud.leaderboardScreens);
    }

    [Fact]
    public void Already_signed_in_at_creation_nothing_is_started_and_a_second_copy_removes_itself()
    {
        // The service is already signed in before the object exists, so one check is made and no
        // configuration, sign-in or fetch follows.
        cloud.signedIn = true;
        var first = world.Start();
        // Created while the first copy is registered, it must not touch the service, which is why
        // the call list still has one entry, and it is gone after the frames have run.
        var second = new GameObject("GPGSSystem again").AddComponent<GPGSSystem>();
        world.Frames();

        Assert.Equal(["IsSignedIn"], cloud.Calls);
        Assert.Same(first, GPGSSystem.instance);
        Assert.True(second.gameObject.destroyed);
    }
}
