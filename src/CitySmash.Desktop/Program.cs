using CitySmash.Desktop.Cli;

namespace CitySmash.Desktop;

/// <summary>The entry point: sets up the verbs and runs the command line.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Verbs.RegisterAll();
        return CommandLine.Run(args, Console.Out, Console.Error);
    }
}
