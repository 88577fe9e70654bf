using CitySmash.Game.City;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Platform;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace CitySmash.Tools;

/// <summary>Times the city generator: level set-up and the whole build, object creation included, on a fresh scene each run.</summary>
public static class CityGenerationBenchmark
{
    private const string BenchScene = "CityGenerationBench";

    /// <summary>The milliseconds of each run, after a few warm-up builds.</summary>
    public static double[] Measure(int level, int runs, int warmup = 3)
    {
        using var host = new HeadlessHost(setup: () =>
        {
            Debug.console = null;
            GameScenes.Register();
            SceneManager.RegisterScene(BenchScene, () =>
            {
                GameScenes.ClearInstances();
                // The generator waits to be called by hand instead of building in its start.
                CityScenery.Build().maker.enabled = false;
            });
        });
        SaveManager.PlayerData.gameLevel = level;
        var times = new double[runs];
        for (int i = -warmup; i < runs; i++)
        {
            host.LoadScene(BenchScene);
            var maker = GameObject.FindObjectOfType<LevelMaker2>()!;
            var sw = Stopwatch.StartNew();
            maker.AdjustLevel();
            maker.MakeLevel();
            sw.Stop();
            if (i >= 0) times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    public static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return 0;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
