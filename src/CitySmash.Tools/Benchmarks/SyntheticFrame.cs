/*
 * Builds a fixed scene in a headless host, lets it settle, then yields two figures: the median
 * milliseconds of a frame and the bytes allocated per frame. Build fills the scene with spinners
 * and tickers and leaves bodies and tweens to SyntheticPhysicsAndTweens. The host must exist
 * before Build adds objects to it, and it lives until the enumeration ends.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Tools;

/// <summary>
/// A headless frame of a synthetic scene: 1000 static colliders, 30 falling bodies, 200
/// behaviours with an update, 50 running routines and 50 tweens.
/// </summary>
public static class SyntheticFrame
{
    private sealed class Spinner : Behaviour
    {
        public float speed = 1f;
        public override void Update() => transform.localPosition += new Vector3(0, 0, speed * 0.001f);
    }

    private sealed class Ticker : Behaviour
    {
        public int ticks;

        public IEnumerator Tick()
        {
            // One wait object serves the whole loop, so a tick allocates none. Odd ticks yield it
            // and even ticks yield null, which mixes both kinds of resumption.
            var wait = new WaitForSeconds(0.1f);
            while (true)
            {
                ticks++;
                yield return (ticks & 1) == 0 ? null : wait;
            }
        }
    }

    public static IEnumerable<BenchRunner.Figure> Measure()
    {
        using var host = new HeadlessHost(setup: () => CitySmash.Platform.Random.InitState(1));
        Build();
        host.RunFrames(1200); // bodies land and settle, the JIT warms up

        // Sized for all 1200 samples up front, so that growing the list does not count towards the
        // allocated bytes.
        var samples = new List<double>(1200);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1200; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.RunFrame();
            samples.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / 1200.0;
        yield return new("synthetic headless frame, median", BenchRunner.Median(samples), "ms", "<= 0.5 ms");
        yield return new("synthetic headless frame, allocated", allocated, "B/frame", "0 once warm");
    }

    private static void Build()
    {
        for (int i = 0; i < 200; i++)
            new GameObject("spinner " + i).AddComponent<Spinner>().speed = i % 7;
        for (int i = 0; i < 50; i++)
        {
            var t = new GameObject("ticker " + i).AddComponent<Ticker>();
            t.StartCoroutine(t.Tick());
        }
        SyntheticPhysicsAndTweens.Build();
    }
}
