using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace CitySmash.Tools;

/// <summary>Times headless frames of a stage with the car on the ground and driving under the autopilot.</summary>
public static class StageFrameBenchmark
{
    /// <summary>The milliseconds of each measured frame, after the car has landed (or been set down) and a warm-up.</summary>
    /// <param name="endless">The stage cannot end: the car is no prize for the police and the clear and time-out go unheard, so the stage's own dispatch keeps sending police.</param>
    public static double[] Measure(int level, int frames, int seed = 1, int warmup = 120, bool endless = false)
    {
        using var host = HeadlessStage.Open(level, seed, 0, autopilot: true, quiet: true);
        var car = HeadlessStage.Land(host);
        if (endless)
        {
            car.gameObject.tag = "Untagged";
            var progress = DestroyProgressSystem.instance;
            if (progress != null) progress.clearEvent = progress.failEvent = null;
        }
        host.RunFrames(warmup);
        return TimedFrames(host, frames);
    }

    /// <summary>Runs frames and returns the milliseconds each one took.</summary>
    public static double[] TimedFrames(HeadlessHost host, int frames)
    {
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.RunFrame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }
}
