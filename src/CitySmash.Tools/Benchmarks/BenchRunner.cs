using System.Diagnostics;
using System.Text.Json;

namespace CitySmash.Tools;

/// <summary>
/// Runs the benchmark suites and prints their figures: medians after a warm-up, and the bytes
/// allocated per frame once warm. Figures, not pass or fail.
/// </summary>
public static class BenchRunner
{
    /// <summary>One figure: a name, a value and its unit, with the goal it is measured against, and a stable id for the figures that goals are checked on.</summary>
    public sealed record Figure(string name, double value, string unit, string goal, string? id = null);

    /// <summary>Prints the figures, as text or as one JSON object; returns the exit code.</summary>
    /// <param name="windowFigures">Measures the figures that need a window (the executable's).</param>
    /// <param name="moreFigures">Measures figures of another program (the server's, for the benchmark program).</param>
    public static int Run(bool json, TextWriter output, Func<IReadOnlyList<Figure>>? windowFigures = null, Func<IReadOnlyList<Figure>>? moreFigures = null)
    {
        var figures = new List<Figure>();
        figures.AddRange(SyntheticFrame.Measure());
        figures.AddRange(SaveFigures());
        figures.AddRange(GamesStoreFigures());
        figures.AddRange(StageFigures());
        figures.AddRange(SoundFigures());
        if (moreFigures != null) figures.AddRange(moreFigures());
        if (windowFigures != null) figures.AddRange(windowFigures());
        Print(figures, json, output);
        return 0;
    }

    /// <summary>Prints figures as text or as one JSON object.</summary>
    public static void Print(IReadOnlyList<Figure> figures, bool json, TextWriter output)
    {
        if (json)
        {
            var buffer = new MemoryStream();
            using (var j = new Utf8JsonWriter(buffer))
            {
                j.WriteStartObject();
                j.WriteNumber("cores", Environment.ProcessorCount);
                j.WriteStartArray("figures");
                foreach (var f in figures)
                {
                    j.WriteStartObject();
                    if (f.id != null) j.WriteString("id", f.id);
                    else j.WriteNull("id");
                    j.WriteString("name", f.name);
                    j.WriteNumber("value", f.value);
                    j.WriteString("unit", f.unit);
                    j.WriteString("goal", f.goal);
                    j.WriteEndObject();
                }
                j.WriteEndArray();
                j.WriteEndObject();
            }
            output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        }
        else
        {
            output.WriteLine($"CitySmash benchmarks on {Environment.ProcessorCount} cores, {RuntimeInfo()}");
            foreach (var f in figures) output.WriteLine($"  {f.name,-48} {f.value,10:0.###} {f.unit,-8} (goal: {f.goal})");
        }
    }

    private static IEnumerable<Figure> SaveFigures()
    {
        // A password of the bench's own: the shipped one is never needed to measure the format.
        var (save, load) = SaveBenchmark.Measure(101, "bench-password");
        yield return new("save file write (new record), median", save, "ms", "<= 5 ms");
        yield return new("save file read (new record), median", load, "ms", "<= 5 ms");
    }

    private static IEnumerable<Figure> GamesStoreFigures()
    {
        var (call, worst, done) = GamesStoreBenchmark.Measure(101);
        yield return new("games store commit call (frame thread), median", call, "ms", "<= 0.1 ms");
        yield return new("games store commit call (frame thread), worst", worst, "ms", "< 1 ms");
        yield return new("games store commit done (store thread), median", done, "ms", "off the frame");
    }

    private static IEnumerable<Figure> StageFigures()
    {
        var city = CityGenerationBenchmark.Measure(40, 21);
        yield return new("city generation, stage 40 (40 x 40), median", Median(city.ToList()), "ms", "<= 30 ms");
        foreach (var f in PursuitFigures()) yield return f;
        // The stage's own dispatch: police join as they do in play, for the stage's 60 seconds.
        StageFrameBenchmark.Measure(200, 600, warmup: 1200, endless: true);
        var late = StageFrameBenchmark.Measure(200, 600, warmup: 1200, endless: true);
        yield return new("headless stage-200 frame, its police after 20 s, median", Median(late.ToList()), "ms", "<= 1 ms", "headless.stage200Ms");
    }

    /// <summary>The stage-40 frame with the car alone and with 18 police chasing it, and their ratio (the benchmark program's <c>--pursuit</c> prints only these).</summary>
    public static IEnumerable<Figure> PursuitFigures()
    {
        // Both stages are played before either is measured: the runtime compiles a method's optimised
        // code only once it has been called for a while and no new code has been compiled for a moment,
        // so a car measured straight after its own first play still runs partly unoptimised code (and
        // its figure came out two to three times too high, and different from run to run). Each figure
        // is the median of three runs' medians.
        StageFrameBenchmark.Measure(40, 600);
        PursuitFrameBenchmark.Measure();
        PursuitFrameBenchmark.Measure();
        var car = Median([.. Enumerable.Range(0, 3).Select(_ => Median(StageFrameBenchmark.Measure(40, 600).ToList()))]);
        yield return new("headless stage-40 frame, car driving, median", car, "ms", "<= 0.5 ms", "headless.stage40.carMs");
        var police = Median([.. Enumerable.Range(0, 3).Select(_ => PursuitFrameBenchmark.Measure().median)]);
        yield return new("headless stage-40 frame, 18 police chasing, median", police, "ms", "<= 2 x car alone", "headless.stage40.police18Ms");
        yield return new("headless stage 40: 18 police against the car alone", police / car, "x", "<= 2");
    }

    private static IEnumerable<Figure> SoundFigures()
    {
        var (first, warm, seconds) = SoundBenchmark.Measure(5);
        yield return new($"synthesis of every clip and loop ({seconds:0} s of sound), first", first, "ms", "< 300 ms");
        yield return new("synthesis of every clip and loop, warm median", warm, "ms", "< 300 ms");
    }

    private static string RuntimeInfo() => $".NET {Environment.Version}, {(Debugger.IsAttached ? "debugger" : "no debugger")}";

    /// <summary>The median of a list of samples.</summary>
    public static double Median(List<double> samples)
    {
        samples.Sort();
        var n = samples.Count;
        return n == 0 ? 0 : n % 2 == 1 ? samples[n / 2] : (samples[n / 2 - 1] + samples[n / 2]) / 2;
    }
}
