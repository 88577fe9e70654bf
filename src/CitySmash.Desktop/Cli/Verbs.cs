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
            return BenchRunner.Run(r.Has("json"), o, windowFigures: () =>
            {
                // A window that cannot get its GL context ends the process: ask first, to keep the other figures.
                var problem = DisplayProbe.Problem() ?? (GlContextProbe.Problem() is { } gl ? "citysmash: cannot draw: " + gl : null);
                if (problem == null) return WindowFigures.Measure(e);
                e.WriteLine($"window figures skipped: {problem}");
                return [];
            });
        }));
    }
}
