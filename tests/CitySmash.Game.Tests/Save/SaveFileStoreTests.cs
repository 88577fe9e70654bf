/*
 * Exercises the save file on a real disk, where the path may be shared, locked, linked, or not a
 * file at all. Each test builds its own TestWorld, puts the directory into an awkward state, and
 * then goes through SaveFileStore, SaveManager or SaveCommand. What counts is what remains on disk
 * afterwards: the old bytes, any file set aside as bad, and leftover temporaries. The shared rule
 * is that a save is replaced whole or left alone.
 */
using CitySmash.Game.Save;
using CitySmash.Platform;
using CitySmash.Tools;

namespace CitySmash.Game.Tests.Save;

/// <summary>The save file against other writers, leftovers, odd things at its path and a disk that fills up.</summary>
public class SaveFileStoreTests
{
    /// <summary>
    /// The pattern covers both the plain .tmp name and the suffixed names with a random tail, but
    /// only for the save's own file name.
    /// </summary>
    private static string[] Temporaries(TestWorld box) => Directory.GetFiles(box.dir, SaveFileCodec.FileName + ".tmp*");

    /// <summary>
    /// Relies on the mkfifo command, so callers return early on Windows before getting here.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public async Task TwoWritersAtOnceNeverLeaveATornOrEmptySave()
    {
        using var box = new TestWorld();
        // Two texts of different lengths: a file holding anything else is one writer's half.
        var texts = new[] { SaveFileCodec.EncodeRecord(new MainSave { stars = 1 }, TestWorld.Password),
            SaveFileCodec.EncodeRecord(new MainSave { stars = 2, onlineId = new string('x', 200) }, TestWorld.Password) };
        // The file has to exist before the reader starts, or its first read would throw and fault
        // the task.
        SaveFileStore.WriteAtomically(box.savePath, texts[0]);
        // Reader and writers all add to this from different threads, hence a concurrent queue.
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // A write that truncated the file in place would show up here as an empty or
                // partial text matching neither candidate.
                var seen = File.ReadAllText(box.savePath);
                if (seen != texts[0] && seen != texts[1]) failures.Enqueue($"a save of {seen.Length} characters");
            }
        }, TestContext.Current.CancellationToken);
        // Each text gets its own writer with 300 rounds, so 600 replacements compete for one path.
        // A failed write is queued rather than thrown, which keeps the contention going to the
        // end.
        var writers = texts.Select(text => Task.Run(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                try { SaveFileStore.WriteAtomically(box.savePath, text); }
                catch (IOException e) { failures.Enqueue(e.Message); }
            }
        }, TestContext.Current.CancellationToken)).ToArray();
        await Task.WhenAll(writers);
        // The reader ends only through this token, so it is stopped after the writers finish and
        // then awaited, which also brings out any exception it threw.
        stop.Cancel();
        await reader;

        Assert.Empty(failures);
        // Either writer may finish last, so both texts are acceptable.
        Assert.Contains(File.ReadAllText(box.savePath), texts);
        Assert.Empty(Temporaries(box));
    }

    [Fact]
    public void ALinkAtTheSavePathIsReplacedNotFollowed()
    {
        using var box = new TestWorld();
        var victim = Path.Combine(box.dir, "elsewhere.txt");
        File.WriteAllText(victim, "not the game's");
        // Writing through the opened path would follow the link and overwrite the victim.
        // Replacing the directory entry removes the link itself, which is why LinkTarget must be
        // null afterwards.
        File.CreateSymbolicLink(box.savePath, victim);

        SaveManager.PlayerData = new MainSave { stars = 12 };
        SaveManager.SaveData();

        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Null(new FileInfo(box.savePath).LinkTarget);
        Assert.Equal(12L, (long)box.SavedRecord().stars);
    }

    [Fact]
    public void TheTemporaryFilesOfKilledWritesAreClearedAtStart()
    {
        using var box = new TestWorld();
        SaveManager.PlayerData = new MainSave { stars = 5 };
        SaveManager.SaveData();
        // Three leftovers mark the limits of the clean-up: the fixed .tmp name, the suffix with a
        // random tail, and a file whose name merely looks similar and must stay.
        File.WriteAllText(box.savePath + ".tmp", "left by an older build");
        File.WriteAllText(box.savePath + SaveFileStore.TempSuffix + "0123456789abcdef", "half a save");
        File.WriteAllText(Path.Combine(box.dir, "notes.tmp-1"), "someone else's");

        box.Restart();
        SaveManager.LoadData();

        Assert.Equal(5L, (long)SaveManager.PlayerData.stars);
        Assert.Empty(Temporaries(box));
        Assert.True(File.Exists(Path.Combine(box.dir, "notes.tmp-1")), "only the save's own temporaries go");
    }

    [Fact]
    public void ASaveHeldOpenByAnotherProgramIsStillReadAndNotOverwritten()
    {
        using var box = new TestWorld();
        SaveManager.PlayerData = new MainSave { stars = 4321 };
        SaveManager.SaveData();

        box.Restart();
        // Another program holding the file without sharing, as a second copy of the game's writer would.
        using (new FileStream(box.savePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            SaveManager.LoadData();
        // Saving after the handle is released is the real trial: had the load fallen back to a new
        // record, this call would replace 4321 stars with 0. A locked file is not a damaged one,
        // so nothing may be set aside either.
        SaveManager.SaveData();

        Assert.Equal(4321L, (long)SaveManager.PlayerData.stars);
        Assert.Equal(4321L, (long)box.SavedRecord().stars);
        Assert.Empty(box.BadFiles());
    }

    [Fact]
    public async Task AFifoAtTheSavePathIsSetAsideWithoutWaitingForAWriter()
    {
        // There is no FIFO to make here on Windows, so the test simply passes there.
        if (OperatingSystem.IsWindows()) return;
        using var box = new TestWorld();
        MakeFifo(box.savePath);

        // Opening a FIFO to read waits for a writer that never comes: the guard only ends a hang.
        await Task.Run(() =>
        {
            // The delegate runs on a pool thread, so the runtime is entered inside it and left
            // when the load ends.
            using var entered = box.runtime.Enter();
            SaveManager.LoadData();
        }, TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken);

        RecordAssert.IsRepairedNew(SaveManager.PlayerData);
        Assert.Contains(box.log, l => l.level == Debug.Level.Error && l.line.Contains("not a regular file"));
        // The FIFO was moved, not just skipped, which frees the path for the ordinary file that
        // the next save writes.
        Assert.Single(box.BadFiles());
        SaveManager.SaveData();
        Assert.Equal(0L, (long)box.SavedRecord().stars);
    }

    [Fact]
    public async Task SaveShowRefusesAFifoAtOnce()
    {
        if (OperatingSystem.IsWindows()) return;
        using var box = new TestWorld();
        MakeFifo(box.savePath);
        // The command takes its output and error writers as arguments, so the refusal can be
        // looked for in the error text alone.
        var (o, e) = (new StringWriter(), new StringWriter());
        var code = await Task.Run(() =>
        {
            using var entered = box.runtime.Enter();
            return SaveCommand.Run(["show"], o, e);
        }, TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken);
        Assert.Equal(1, code);
        Assert.Contains("not a regular file", e.ToString());
    }

    [Fact]
    public void ASaveThatCanNeitherBeReadNorSetAsideIsNeverWrittenOver()
    {
        using var box = new TestWorld();
        // A folder at the path: it cannot be opened as a file, nor moved aside as one.
        Directory.CreateDirectory(box.savePath);
        File.WriteAllText(Path.Combine(box.savePath, "inside"), "kept");

        SaveManager.LoadData();
        // The change in memory gives the save something to write. It must return without throwing,
        // leave a refusal behind and touch nothing on disk.
        SaveManager.PlayerData.stars = 50;
        SaveManager.SaveData();

        Assert.NotNull(SaveManager.writeRefusal);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(box.savePath, "inside")));
        Assert.Contains(box.log, l => l.level == Debug.Level.Error && l.line.Contains("not written over"));
        Assert.Empty(Temporaries(box));
    }

    [Fact]
    public void ResetOnAFullDiskKeepsTheOldSaveWhereItWas()
    {
        using var box = new TestWorld();
        SaveManager.PlayerData = new MainSave { stars = 77 };
        SaveManager.SaveData();
        var before = File.ReadAllBytes(box.savePath);

        // The hook supplies the exception that a write should fail with. It is static, so it stays
        // in force until set back to null.
        SaveFileStore.simulatedWriteFault = () => new IOException("No space left on device");
        var (o, e) = (new StringWriter(), new StringWriter());
        Assert.Equal(1, SaveCommand.Run(["reset"], o, e));
        Assert.Contains("the save file is as it was", e.ToString());
        Assert.Equal(before, File.ReadAllBytes(box.savePath));
        // A successful reset sets the old save aside, so a failed one must end with no bad file
        // and the old bytes still at their path.
        Assert.Empty(box.BadFiles());
        Assert.Empty(Temporaries(box));

        SaveFileStore.simulatedWriteFault = null;
        Assert.Equal(0, SaveCommand.Run(["reset"], o, e));
        // With the fault gone the same command succeeds, and the old save survives byte for byte
        // under its bad-file name.
        Assert.Equal(before, File.ReadAllBytes(Assert.Single(box.BadFiles())));
        Assert.Equal(0L, (long)box.SavedRecord().stars);
    }

    /// <summary>
    /// Each row becomes the whole argument list of one command, so the first runs "write" with its
    /// JSON and the second a bare "reset".
    /// </summary>
    [Theory]
    [InlineData("write", "--json", "{\"stars\":3}")]
    [InlineData("reset")]
    public void ToolsThatWriteTheSaveRefuseWhileTheGameHoldsTheDataDirectory(params string[] args)
    {
        using var box = new TestWorld();
        SaveManager.PlayerData = new MainSave { stars = 9 };
        SaveManager.SaveData();
        var before = File.ReadAllBytes(box.savePath);

        // The test plays the running game by holding the lock itself. TryTake must give a lock
        // here, and disposing it at the end of the block stands for the game ending.
        using (var game = DataDirectoryLock.TryTake(box.dir))
        {
            Assert.NotNull(game);
            var (o, e) = (new StringWriter(), new StringWriter());
            Assert.Equal(1, SaveCommand.Run(args, o, e));
            // Exactly one line is allowed, so a stack trace or a second message would fail the
            // test.
            var line = Assert.Single(e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("already running", line);
            Assert.Equal(before, File.ReadAllBytes(box.savePath));
        }
        // Once the game has ended the same command goes through.
        Assert.Equal(0, SaveCommand.Run(args, new StringWriter(), new StringWriter()));
    }
}
