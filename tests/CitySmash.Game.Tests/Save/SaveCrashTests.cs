using System.Diagnostics;
using CitySmash.Game.Save;

namespace CitySmash.Game.Tests.Save;

public class SaveCrashTests
{
    internal const string ChildMarker = "CITYSMASH_TEST_SAVE_FOREVER";

    /// <summary>The child's whole life: load, then save a growing record until it is killed.</summary>
    internal static void SaveForever()
    {
        using var world = new CitySmash.Platform.HeadlessHost();
        SaveManager.LoadData();
        var r = SaveManager.PlayerData;
        for (long n = 1; ; n++)
        {
            r.stars = r.stars + 1;
            // Vary the length so that a torn write would show as a wrong size.
            r.onlineId = new string('x', (int)(n % 300));
            SaveManager.SaveData();
            if (n == 1)
            {
                Console.Out.WriteLine("ready " + r.stars);
                Console.Out.Flush();
            }
        }
    }

    [Fact]
    public async Task ASaveKilledAtAnyMomentLeavesAReadableRecord()
    {
        using var box = new TestWorld();
        var testAssembly = typeof(SaveCrashTests).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var rng = new System.Random(1223);
        long lastStars = 0;
        for (int run = 0; run < 20; run++)
        {
            var start = new ProcessStartInfo(dotnet)
            {
                ArgumentList = { "exec", testAssembly },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.Environment["DOTNET_STARTUP_HOOKS"] = testAssembly;
            start.Environment[ChildMarker] = "1";
            start.Environment["CITYSMASH_SAVEPASSWORD"] = TestWorld.Password;
            start.Environment["CITYSMASH_DATADIRECTORY"] = box.dir;
            using var child = Process.Start(start)!;
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            var ready = await child.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken).AsTask().WaitAsync(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken);
            Assert.StartsWith("ready", ready);
            await Task.Delay(rng.Next(0, 60), TestContext.Current.CancellationToken);
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync(TestContext.Current.CancellationToken);

            // Every kill leaves the last complete save, never a torn or missing one.
            var record = SaveFileCodec.DecodeRecord(File.ReadAllText(box.savePath), TestWorld.Password);
            Assert.True(record.stars >= lastStars + 1, $"run {run}: stars went from {lastStars} to {record.stars}");
            Assert.Empty(box.BadFiles());
            lastStars = record.stars;
        }
        // The children did save many times between their start and their kill.
        Assert.True(lastStars > 40, $"only {lastStars} saves in all");

        // What the killed writes left half-done goes at the next start, and the save stays.
        box.Restart();
        SaveManager.LoadData();
        Assert.Empty(Directory.GetFiles(box.dir, SaveFileCodec.FileName + ".tmp*"));
        Assert.Equal(lastStars, (long)SaveManager.PlayerData.stars);
    }
}
