using System.Diagnostics;
using System.Text.Json;

namespace CitySmash.Tools;

/// <summary>
/// Runs the benchmark suites and prints their figures: medians after a warm-up, and the bytes
/// allocated per frame once warm. Figures, not pass or fail.
/// </summary>
public static class BenchRunner
{
    /// <summary>One figure: a name, a value and its unit, with the goal it is measured against.</summary>
    public sealed record Figure(string name, double value, string unit, string goal);

    /// <summary>Prints the figures, as text or as one JSON object; returns the exit code.</summary>
    /// <param name="windowFigures">Prints the figures measured in a window after the text report (the executable's draw figures) and returns the exit code; the JSON report leaves them out.</param>
    public static int Run(bool json, TextWriter output, Func<TextWriter, int>? windowFigures = null)
    {
        var figures = new List<Figure>();
        figures.AddRange(SyntheticFrame.Measure());
        figures.AddRange(SaveFigures());
        figures.AddRange(GamesStoreFigures());
        figures.AddRange(StageFigures());
        figures.AddRange(SoundFigures());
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
            if (windowFigures != null) return windowFigures(output);
        }
        return 0;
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
        // Each stage is played once before it is measured, so the figures are of compiled, warm code.
        StageFrameBenchmark.Measure(40, 600);
        var frame = StageFrameBenchmark.Measure(40, 600);
        yield return new("headless stage-40 frame, car driving, median", Median(frame.ToList()), "ms", "<= 0.5 ms");
        PursuitFrameBenchmark.Measure();
        PursuitFrameBenchmark.Measure();
        yield return new("headless stage-40 frame, 18 police chasing, median", PursuitFrameBenchmark.Measure().median, "ms", "<= 1 ms");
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
