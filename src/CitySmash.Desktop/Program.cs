using CitySmash.Desktop.Cli;
using CitySmash.Platform;

namespace CitySmash.Desktop;

/// <summary>The entry point: sets up the verbs and runs the command line.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The verbs' own world (settings, log, data directory); a window or a headless stage runs in one of its own.
        using var runtime = new Runtime();
        using var entered = runtime.Enter();
        // The game's slow first work (its sounds, its code, its preferences' reader) starts while the verbs are set up.
        if (CommandLine.PlaysGame(args)) DesktopHost.StartEarlyWork(preferences: true);
        Verbs.RegisterAll();
        return CommandLine.Run(args, Console.Out, Console.Error);
    }
}
