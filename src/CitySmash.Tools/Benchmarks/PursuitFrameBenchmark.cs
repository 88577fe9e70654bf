using CitySmash.Game.Pursuit;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;
using Stopwatch = System.Diagnostics.Stopwatch;
using Tags = CitySmash.Game.Tags;

namespace CitySmash.Tools;

/// <summary>
/// Times headless frames of a stage with a pack of police cars chasing the player's car, which
/// drives under the autopilot. The player's car can neither be caught nor clear the stage here,
/// so the chase lasts.
/// </summary>
public static class PursuitFrameBenchmark
{
    /// <summary>
    /// Drops <paramref name="police"/> cars in one after another, lets them land and take up the
    /// chase for <paramref name="warmup"/> frames, then times <paramref name="frames"/> frames.
    /// </summary>
    /// <remarks>
    /// The player's car can still leave the island or tip over, which ends the run and sends the
    /// police away; such a run is measured again with the next seed, up to four times.
    /// </remarks>
    public static PursuitFrames Measure(int level = 40, int police = 18, int frames = 600, int seed = 1, int warmup = 240)
    {
        PursuitFrames result = MeasureOnce(level, police, frames, seed, warmup);
        for (int retry = 1; retry < 5 && police > 0 && result.policeAtEnd < police; retry++)
            result = MeasureOnce(level, police, frames, seed + retry, warmup);
        return result;
    }

    private static PursuitFrames MeasureOnce(int level, int police, int frames, int seed, int warmup)
    {
        using var host = HeadlessStage.Open(level, seed, 0, autopilot: true, quiet: true);
        // The stage's own dispatch would add cars during the measurement; this run sends its own.
        var dispatcher = GameObject.Find("PoliceManager")!.GetComponent<PoliceManager>()!;
        dispatcher.requestTerm = float.MaxValue;
        var car = HeadlessStage.Land(host);
        // Untagged, the police contact no longer counts as a capture; they chase it all the same.
        // With the stage's clear and time-out ignored, smashing on past the goal goes on too.
        car.gameObject.tag = "Untagged";
        var progress = DestroyProgressSystem.instance;
        if (progress != null) progress.clearEvent = progress.failEvent = null;
        for (int i = 0; i < police; i++)
        {
            dispatcher.RequestPolice(i % Math.Max(1, dispatcher.policePrefab.Length));
            host.RunFrames(6); // one at a time, so they do not land on one another
        }
        host.RunFrames(warmup);
        var atStart = GameObject.FindGameObjectsWithTag(Tags.Police).Length;
        var times = StageFrameBenchmark.TimedFrames(host, frames);
        var left = GameObject.FindGameObjectsWithTag(Tags.Police);
        var chasing = left.Count(p => p.GetComponent<PoliceCar>() is { isGameStart: true, targetCar: not null });
        return new PursuitFrames(times, atStart, left.Length, chasing, seed);
    }
}
