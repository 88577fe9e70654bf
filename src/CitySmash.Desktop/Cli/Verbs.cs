using CitySmash.Tools;
using CitySmash.Tools.Cli;

namespace CitySmash.Desktop.Cli;

/// <summary>Registers every verb of the executable.</summary>
public static class Verbs
{
    private static readonly Lock gate = new();
    private static bool registered;

    /// <summary>Registers the verbs once; later calls (tests side by side) find them there.</summary>
    public static void RegisterAll()
    {
        lock (gate)
        {
            if (registered) return;
            registered = true;
            RegisterEach();
        }
    }

    private static void RegisterEach()
    {
        GameVerbs.Register();
        TourVerb.Register();
        ReplayVerb.Register();
        DesktopVerbs.Register();
        CommandLine.Register(SaveCommand.Verb);
        CommandLine.Register(PackCommand.PackVerb);
        CommandLine.Register(PackCommand.UnpackVerb);
        CommandLine.Register(IconCommand.Verb);
        CommandLine.Register(new("bench", "the benchmark figures (the window's figures need a display)",
            [Option.Flag("json", "the figures as JSON")], (r, o, e) =>
        {
            r.NoWords();
            return BenchRunner.Run(r.Has("json"), o, windowFigures: w =>
            {
                var problem = DisplayProbe.Problem();
                if (problem != null)
                {
                    w.WriteLine($"window figures skipped: {problem}");
                    return 0;
                }
                return DesktopBench.Run(w);
            });
        }));
    }
}
