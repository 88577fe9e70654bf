using CitySmash.Desktop.Cli;
using CitySmash.Platform;

namespace CitySmash.Desktop;

/// <summary>The entry point: sets up the verbs and runs the command line.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Verbs.RegisterAll();
        // The verbs' own world (settings, log, data directory); a window or a headless stage runs in one of its own.
        using var runtime = new Runtime();
        using var entered = runtime.Enter();
        return CommandLine.Run(args, Console.Out, Console.Error);
    }
}
