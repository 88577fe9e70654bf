using System.Diagnostics;
using CitySmash.Platform;

namespace CitySmash.Tools;

/// <summary>
/// The local games service's figures: what a saved-game commit (the upload after each save) costs
/// the frame that makes it, and how long the store's own thread takes to carry it out, on a scratch
/// database in a runtime of the bench's own.
/// </summary>
internal static class GamesStoreBenchmark
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Median and worst milliseconds of the commit call on the frame thread, and the median until its answer is posted.</summary>
    public static (double callMedianMs, double callWorstMs, double doneMedianMs) Measure(int runs)
    {
        var dir = Directory.CreateTempSubdirectory("citysmash-bench-store-").FullName;
        try
        {
            using var host = new HeadlessHost(setup: () => Settings.Set(LocalGamesService.ProfileSetting, "Bench"));
            using var service = new LocalGamesService(Path.Combine(dir, LocalGamesService.DatabaseFileName));
            service.SignIn(_ => { });
            Settle(host, service);
            var data = new byte[600];
            var call = new List<double>();
            var done = new List<double>();
            for (int i = -3; i < runs; i++)
            {
                SavedGame? game = null;
                service.OpenSavedGame("save", SavedGameSource.ReadCacheOrNetwork, SavedGameConflictStrategy.UseLongestPlaytime, (_, g) => game = g);
                Settle(host, service);
                var t = Stopwatch.StartNew();
                service.CommitSavedGame(game!, SavedGameChange.None, data, static (_, _) => { });
                var c = t.Elapsed.TotalMilliseconds;
                service.WaitForAnswers(Patience);
                var d = t.Elapsed.TotalMilliseconds;
                host.RunFrame();
                if (i < 0) continue;
                call.Add(c);
                done.Add(d);
            }
            return (BenchRunner.Median(call), call.Max(), BenchRunner.Median(done));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void Settle(HeadlessHost host, LocalGamesService service)
    {
        service.WaitForAnswers(Patience);
        host.RunFrame();
    }
}
