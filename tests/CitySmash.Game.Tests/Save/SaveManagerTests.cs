/*
 * Follows the save manager through loading, repairing, saving and scene changes, using the static
 * PlayerData that all its callers share. LoadData replaces that record from disk and SaveData
 * writes it back, so tests usually save, disturb the file or the settings, load again and compare.
 * A missing file gives a warning and a new record, an unreadable one is set aside with an error,
 * and a missing password leaves the file untouched. TestWorld captures the debug log, which lets
 * the tests count lines as well as check their level.
 */
using CitySmash.Game.Save;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Save;

public class SaveManagerTests
{
    private const string TestScene = "SaveManagerTests.Start";

    [Fact]
    public void AFirstStartWarnsAndUsesARepairedNewRecord()
    {
        using var box = new TestWorld();
        SaveManager.LoadData();
        RecordAssert.IsRepairedNew(SaveManager.PlayerData);
        // A missing save is normal on a first start, so it earns one warning and no error.
        var (level, line) = Assert.Single(box.log);
        Assert.Equal(Debug.Level.Warning, level);
        Assert.Contains(SaveFileCodec.FileName, line);
        Assert.False(File.Exists(box.savePath), "loading writes nothing");
    }

    [Fact]
    public void ASavedRecordLoadsBackRepaired()
    {
        using var box = new TestWorld();
        // Several values are chosen so that repair changes them: earnStars 12 comes back as 0 and
        // gameLevel 5 as 1, while stars, myCar and onlineId return as saved.
        SaveManager.PlayerData = new MainSave { stars = 321, cars = [true, false, true], myCar = 2, earnStars = 12, gameLevel = 5, onlineId = "Ann" };
        SaveManager.SaveData();
        Assert.Equal(SaveManager.SavePath, box.savePath);
        Assert.False(File.Exists(box.savePath + ".tmp"));

        // Blanking the record in memory first means the values checked below can only have come
        // from disk.
        SaveManager.PlayerData = new MainSave();
        SaveManager.LoadData();
        var r = SaveManager.PlayerData;
        Assert.Equal((321L, 2, 0L, 1, "Ann"), ((long)r.stars, (int)r.myCar, (long)r.earnStars, (int)r.gameLevel, (string?)r.onlineId));
        Assert.Equal(RecordAssert.Owning(0, 2), r.cars!.Select(c => (bool)c));
        Assert.Empty(box.log);
    }

    [Fact]
    public void ALeftoverTemporaryFileDoesNotDisturbTheSave()
    {
        using var box = new TestWorld();
        SaveManager.PlayerData = new MainSave { stars = 5 };
        SaveManager.SaveData();
        // Loading reads only the real save path, so the torn text is ignored, and the next save
        // leaves no file under that name.
        File.WriteAllText(box.savePath + ".tmp", "torn half of a later save");
        SaveManager.LoadData();
        Assert.Equal(5L, (long)SaveManager.PlayerData.stars);
        SaveManager.SaveData();
        Assert.False(File.Exists(box.savePath + ".tmp"));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, 0)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, 1)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, 1)]
    public void SavingAsksForTheCloudUploadOnlyWithReachability(NetworkReachability reach, int uploads)
    {
        using var box = new TestWorld();
        Application.SetInternetReachability(reach);
        int calls = 0;
        bool writtenFirst = false;
        // The callback notes whether the file exists at the moment it is called, which proves that
        // the write comes before the upload request. Without reachability it never runs, so
        // writtenFirst stays false as expected.
        SaveManager.cloudSaveRequest = () => { calls++; writtenFirst = File.Exists(box.savePath); };
        SaveManager.SaveData();
        Assert.Equal(uploads, calls);
        Assert.Equal(uploads == 1, writtenFirst);
        Assert.True(File.Exists(box.savePath));
    }

    [Fact]
    public void WithoutThePasswordTheFileIsNeitherReadNorReplaced()
    {
        using var box = new TestWorld();
        SaveManager.PlayerData = new MainSave { stars = 77 };
        SaveManager.SaveData();
        var before = File.ReadAllBytes(box.savePath);
        // The password goes away only after a good save exists. The file is then undecodable
        // without being damaged, so it must be neither set aside nor replaced by the new record
        // now in memory.
        Settings.Set(SaveManager.PasswordSetting, null);

        SaveManager.LoadData();
        RecordAssert.IsRepairedNew(SaveManager.PlayerData);
        SaveManager.SaveData();
        Assert.Equal(before, File.ReadAllBytes(box.savePath));
        Assert.Empty(box.BadFiles());
        Assert.All(box.log, l => Assert.Equal(Debug.Level.Error, l.level));
    }

    /// <summary>
    /// Each name selects a branch of the switch in the test below; a name without a branch throws
    /// there, so the two must change together.
    /// </summary>
    public static TheoryData<string> Damages => new() { "empty", "truncated", "bit flip in the ciphertext", "random", "enormous", "other password", "appended garbage" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void AnUnreadableFileIsSetAsideWithOneLineAndTheGameGoesOn(string damage)
    {
        using var box = new TestWorld();
        SaveManager.PlayerData = new MainSave { stars = 900 };
        SaveManager.SaveData();
        var good = File.ReadAllBytes(box.savePath);
        // The random cases use fixed seeds and therefore the same bytes on every run. The enormous
        // file is one byte over the allowed length, and the appended exclamation marks are not
        // Base64 characters.
        var bytes = damage switch
        {
            "empty" => [],
            "truncated" => good[..(good.Length / 2)],
            "bit flip in the ciphertext" => FlipBit(good, good.Length - 3, 1),
            "random" => RandomBytes(new System.Random(7), 300),
            "enormous" => RandomBytes(new System.Random(8), SaveFileCodec.MaxFileLength + 1),
            "other password" => System.Text.Encoding.ASCII.GetBytes(SaveFileCodec.EncodeRecord(new MainSave(), "Other-pass#999")),
            "appended garbage" => [.. good, .. "!!"u8.ToArray()],
            _ => throw new ArgumentException(damage),
        };
        File.WriteAllBytes(box.savePath, bytes);

        SaveManager.LoadData();
        RecordAssert.IsRepairedNew(SaveManager.PlayerData);
        // Same bytes under the new name and nothing at the old one: the file is moved, so the
        // evidence is kept and the path is free.
        var aside = Assert.Single(box.BadFiles());
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.False(File.Exists(box.savePath));
        var (level, line) = Assert.Single(box.log);
        Assert.Equal(Debug.Level.Error, level);
        // The log line has to name the set-aside file, or nobody could find it, but must not give
        // away the password.
        Assert.Contains(Path.GetFileName(aside), line);
        Assert.DoesNotContain(TestWorld.Password, line);

        // The next save starts a new file and keeps the damaged one.
        SaveManager.SaveData();
        Assert.True(File.Exists(box.savePath));
        Assert.Single(box.BadFiles());
    }

    [Fact]
    public void MutatedFilesNeverCrashTheLoaderAndAreKeptWhenUnreadable()
    {
        using var box = new TestWorld();
        // A fixed seed makes a failing case number reproducible.
        var rng = new System.Random(20261223);
        var original = new MainSave { stars = 4242, cars = [true, true], onlineId = "Mutant" };
        var good = System.Text.Encoding.ASCII.GetBytes(SaveFileCodec.EncodeRecord(original, TestWorld.Password));
        int setAside = 0;
        for (int i = 0; i < 150; i++)
        {
            // The five kinds of damage take turns, 30 rounds each. The last has a length divisible
            // by 4, so it passes as Base64, but its maximum of 116 characters decodes to 87 bytes,
            // below the 96 of the smallest complete save.
            byte[] bytes = (i % 5) switch
            {
                0 => good[..rng.Next(good.Length)],
                1 => FlipBit(good, rng.Next(good.Length), rng.Next(8)),
                2 => RandomBytes(rng, rng.Next(0, 2000)),
                3 => [.. good[..rng.Next(good.Length)], .. RandomBytes(rng, rng.Next(1, 64))],
                _ => RandomBase64(rng, rng.Next(0, 30) * 4),
            };
            // Emptying the directory each round keeps the bad-file check to the file set aside in
            // this round.
            foreach (var f in Directory.GetFiles(box.dir)) File.Delete(f);
            File.WriteAllBytes(box.savePath, bytes);
            bool readable;
            try
            {
                // The codec itself decides which outcome to expect, since some mutations may still
                // decode. Only SaveFileException counts as unreadable; any other exception escapes
                // and fails the test.
                SaveFileCodec.DecodeRecord(System.Text.Encoding.ASCII.GetString(bytes), TestWorld.Password);
                readable = true;
            }
            catch (SaveFileException)
            {
                readable = false;
            }

            SaveManager.LoadData();
            var r = SaveManager.PlayerData;
            // Whichever way the load went, the record must be playable: enough car slots, car 0
            // owned and level 1.
            Assert.True(r.cars!.Length >= MainSave.CarCount && r.cars[0] && r.gameLevel == 1, $"case {i}: not a repaired record");
            if (readable)
            {
                Assert.Equal(bytes, File.ReadAllBytes(box.savePath));
                Assert.Empty(box.BadFiles());
            }
            else
            {
                setAside++;
                Assert.False(File.Exists(box.savePath), $"case {i}");
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(box.BadFiles())));
            }
        }
        // Guards the test itself: if most of the 150 cases were readable, the set-aside branch
        // would hardly be tried.
        Assert.True(setAside > 100, $"only {setAside} damaged files were unreadable");
        Assert.DoesNotContain(box.log, l => l.line.Contains(TestWorld.Password));
    }

    [Fact]
    public void OnlyTheFirstSaveManagerLoadsAndSurvivesSceneChanges()
    {
        using var box = new TestWorld();
        // The factory adds a new SaveManager each time the scene is loaded, which is how a second
        // one comes to compete with the first.
        SceneManager.RegisterScene(TestScene, () => new GameObject("SaveManager").AddComponent<SaveManager>());
        var host = box.host;
        host.LoadScene(TestScene);
        var first = SaveManager.singletone;
        Assert.NotNull(first);
        Assert.True(SaveManager.isLoaded);
        // There is no save file, so a load logs one warning, and counting warnings counts loads.
        Assert.Equal(1, box.log.Count(l => l.level == Debug.Level.Warning));

        SaveManager.PlayerData.stars = 55;    // a change in memory that a second load would lose
        // Moved away from 60 so that the check below shows the value being set again after the
        // second scene load.
        Application.targetFrameRate = 30;
        host.LoadScene(TestScene);
        // The checks wait for a full frame, after which only the first manager may be left.
        host.RunFrame();

        Assert.Same(first, SaveManager.singletone);
        Assert.False(first!.destroyed);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(55L, (long)SaveManager.PlayerData.stars);
        Assert.Equal(1, box.log.Count(l => l.level == Debug.Level.Warning));
        var managers = GameObject.FindObjectsOfType<SaveManager>();
        Assert.Equal(first, Assert.Single(managers));
    }

    /// <summary>
    /// A garage of 7 cars has numbers 0 to 6, so 6 is the last one kept, and 7 and -1 are the
    /// nearest on each side to fall back to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(6, 6)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    [InlineData(int.MaxValue, 0)]
    public void ACarNumberOutsideTheGarageDrivesCarZero(int myCar, int driven)
    {
        using var box = new TestWorld();
        SaveManager.PlayerData = new MainSave { myCar = myCar };
        Assert.Equal(driven, SaveManager.EquippedCar(7));
    }

    /// <summary>
    /// Works on a copy because callers reuse the same good bytes for later cases. Bit runs from 0
    /// to 7; bit 1, for example, flips the value 2.
    /// </summary>
    private static byte[] FlipBit(byte[] source, int index, int bit)
    {
        var copy = (byte[])source.Clone();
        copy[index] ^= (byte)(1 << bit);
        return copy;
    }

    private static byte[] RandomBytes(System.Random rng, int count)
    {
        var b = new byte[count];
        rng.NextBytes(b);
        return b;
    }

    /// <summary>
    /// Adds no padding characters, so the result has valid Base64 length only when the caller
    /// passes a multiple of 4.
    /// </summary>
    private static byte[] RandomBase64(System.Random rng, int length)
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";
        return Enumerable.Range(0, length).Select(_ => (byte)alphabet[rng.Next(64)]).ToArray();
    }
}
