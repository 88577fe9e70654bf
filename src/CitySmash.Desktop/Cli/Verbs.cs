namespace CitySmash.Desktop.Cli;

/// <summary>Registers every verb of the executable.</summary>
public static class Verbs
{
    public static void RegisterAll()
    {
        CommandLine.Register(new("bench", "bench [--json]", "the benchmark figures", (a, o, e) =>
        {
            var r = ArgReader.Parse(a, [], ["json"]);
            r.NoWords();
            return CitySmash.Bench.BenchRunner.Run(r.Has("json"), o);
        }));
    }
}
