/*
 * Times an uncapped window drawing a generated city, from inside the window's per-frame callback.
 * Run checks for a display and turns the result of Measure into an exit code. Measure hands Build
 * to the window as its start action, then its callback goes through three phases in order: warm-up
 * frames that are discarded, plain frames until four seconds have passed, and a fixed number of
 * frames that each follow the moving of one building. Local variables captured by the callback
 * carry the phase and the samples from frame to frame, and the figures are worked out once the
 * loop has ended.
 */
using System.Diagnostics;
using CitySmash.Game.Preferences;
using CitySmash.Platform;

namespace CitySmash.Desktop;

/// <summary>
/// The drawing benchmark: 2500 static boxes (a block of city) and 50 moving ones at 1280×720,
/// frame rate uncapped, measured for a few seconds after a warm-up. The figure depends on the
/// machine's cores (software GL spreads over them), so it is printed with the core count.
/// </summary>
public static class DesktopBench
{
    public const int StaticBoxes = 2500;
    public const int MovingBoxes = 50;
    private const int WarmupFrames = 90;
    private const double MeasureSeconds = 4.0;
    private const int SmashFrames = 30;

    /// <summary>Runs the benchmark in a window and prints its figures; returns the exit code.</summary>
    public static int Run(TextWriter output)
    {
        // The probe comes before any window is opened. An unreachable display and a window that
        // fails to open both end in exit code 1.
        var problem = DisplayProbe.Problem();
        if (problem != null)
        {
            output.WriteLine(problem);
            return DesktopHost.NoDisplayExitCode;
        }
        return Measure(output).HasValue ? 0 : 1;
    }

    /// <summary>Runs the benchmark in a window, prints its figures and returns the median frame rate (null when no window opened).</summary>
    public static double? Measure(TextWriter output, bool msaa = true)
    {
        // Allocated up front, so storing a sample adds nothing to the bytes counted per frame.
        // Room for 20,000 samples in four seconds covers up to 5,000 frames a second.
        var times = new double[20_000];
        var count = 0;
        var clock = new Stopwatch();
        var last = 0.0;
        var measuring = false;
        long allocatedAtStart = 0;
        List<Transform> buildings = new();
        var options = new DesktopOptions { log = output, msaa = msaa ? AntiAliasing.On : AntiAliasing.Off, onStart = _ => buildings = Build() };
        using var window = DesktopWindow.TryOpen(options, output, uncapped: true);
        if (window == null) return null;
        var total = 0.0;
        long allocated = 0;
        // Then a smash a frame: one building leaves the batch and its chunk is rebuilt.
        var smashTimes = new double[SmashFrames];
        // Doubles as the phase: -1 during the plain frames, then the number of smash frames timed
        // so far, from 0 to 30.
        var smashes = -1;
        window.Loop(frame =>
        {
            if (frame == WarmupFrames)
            {
                clock.Start();
                measuring = true;
                // The counter covers the calling thread alone, so allocations made by worker
                // threads do not show in the figure.
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                return false;
            }
            if (!measuring) return false;
            var now = clock.Elapsed.TotalSeconds;
            if (smashes < 0)
            {
                // Each sample is the time between two callbacks. The first runs from the clock's
                // start, where last is still 0.
                if (count < times.Length) times[count++] = now - last;
                last = now;
                if (now < MeasureSeconds) return false;
                total = now;
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
                smashes = 0;
            }
            else smashTimes[smashes++] = now - last;
            last = now;
            if (smashes >= SmashFrames) return true;
            // The move is timed by the next callback. Steps of 97 share no factor with 2500, so
            // the 30 moves hit 30 different buildings: 0, 97, 194 and so on, with the last at 2813
            // % 2500 = 313.
            buildings[smashes * 97 % buildings.Count].position += new Vector3(0f, -0.5f, 0f);
            return false;
        });
        // Sorts the filled part only; the unused zeros would otherwise move to the front and pull
        // the median down.
        Array.Sort(times, 0, count);
        var median = count > 0 ? times[count / 2] : double.NaN;
        var worst = count > 0 ? times[(int)(count * 0.99)] : double.NaN;
        output.WriteLine($"draw bench: {StaticBoxes} static + {MovingBoxes} moving boxes at {window.runtime.screenWidth}x{window.runtime.screenHeight}, {Environment.ProcessorCount} cores, {GlInfo.renderer}");
        output.WriteLine($"  {count / Math.Max(total, 1e-9):0.0} fps mean over {count} frames; median frame {median * 1000:0.00} ms ({1 / median:0.0} fps), 99th percentile {worst * 1000:0.00} ms");
        output.WriteLine($"  allocated {allocated / (double)Math.Max(count, 1):0} bytes per frame (frame loop, drawing and the platform frame)");
        // A loop that ends before the smash phase leaves smashes at -1, which Array.Sort would
        // reject as a length.
        Array.Sort(smashTimes, 0, Math.Max(smashes, 0));
        if (smashes > 0)
            output.WriteLine($"  a building smashed every frame (chunk rebuilt): median frame {smashTimes[smashes / 2] * 1000:0.00} ms over {smashes} frames");
        output.WriteLine($"  static chunks: {window.renderer.chunkCount} ({window.renderer.batchedRenderers} renderers, {window.renderer.chunkRebuilds} builds); drawn alone: {window.renderer.drawnAlone}; draw calls: {window.renderer.drawCalls}");
        return 1 / median;
    }

    /// <summary>Turns a box in a circle about its start point, like traffic through the city.</summary>
    private sealed class Circler : Behaviour
    {
        public Vector3 centre;
        public float radius = 3f;
        public float phase;

        public override void Update()
        {
            // Radians, scaled by the frame time so the speed does not depend on the frame rate: a
            // full circle takes about 2π / 1.5 = 4.2 seconds.
            phase += Time.deltaTime * 1.5f;
            transform.position = centre + new Vector3(MathF.Cos(phase) * radius, 0f, MathF.Sin(phase) * radius);
            transform.rotation = Rotations.Euler(0f, phase * Mathf.Rad2Deg, 0f);
        }
    }

    private static List<Transform> Build()
    {
        var buildings = new List<Transform>(StaticBoxes);
        // A fixed seed gives the same heights, car places and phases on each run. Adding or
        // reordering random calls below changes the scene, and with it what the figures compare
        // to.
        Platform.Random.InitState(7);
        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.transform.position = new Vector3(-20f, 45f, -20f);
        cam.transform.LookAt(new Vector3(50f, 0f, 50f));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotations.LookRotation(new Vector3(0.4f, -1f, 0.2f));

        var palette = new[]
        {
            new Material("a", new Color(0.8f, 0.3f, 0.3f)), new Material("b", new Color(0.3f, 0.6f, 0.8f)),
            new Material("c", new Color(0.9f, 0.8f, 0.4f)), new Material("d", new Color(0.6f, 0.6f, 0.65f)),
        };
        const int side = 50;
        for (int i = 0; i < StaticBoxes; i++)
        {
            // Lays the boxes out in rows of 50, two units apart: building 51 has x = 1 and z = 1
            // and stands at (2, 2), the last one at (98, 98).
            var x = i % side;
            var z = i / side;
            var o = new GameObject("Building");
            var h = Platform.Random.Range(1f, 5f);
            o.transform.position = new Vector3(x * 2f, h * 0.5f, z * 2f);
            o.transform.localScale = new Vector3(1.4f, h, 1.4f);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = Platform.Mesh.Box;
            r.sharedMaterial = palette[i % palette.Length];
            r.isStatic = true;
            buildings.Add(o.transform);
        }
        var carMaterial = new Material("car", new Color(0.95f, 0.95f, 0.2f));
        for (int i = 0; i < MovingBoxes; i++)
        {
            var o = new GameObject("Car");
            o.transform.localScale = new Vector3(1.2f, 0.6f, 0.7f);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = Platform.Mesh.Box;
            r.sharedMaterial = carMaterial;
            var m = o.AddComponent<Circler>();
            // With a radius of 3, centres from 5 to 95 keep the circles within the city's 0 to 98,
            // and a height of 6 is above the largest building height of 5.
            m.centre = new Vector3(Platform.Random.Range(5f, 95f), 6f, Platform.Random.Range(5f, 95f));
            m.phase = Platform.Random.Range(0f, 6.28f);
        }
        return buildings;
    }
}
