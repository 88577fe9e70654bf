using CitySmash.Platform;
using CitySmash.Server.Bench;
using CitySmash.Tools;

namespace CitySmash.Bench;

/// <summary>The benchmark program: prints the headless figures and the server's (the window figures come with `citysmash bench`); <c>--pursuit</c> prints only the stage-40 police figures.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The program's own world, as the executable has for its verbs; each measured stage runs in one of its own.
        using var runtime = new Runtime();
        using var entered = runtime.Enter();
        var json = args.Contains("--json");
        if (args.Contains("--pursuit"))
        {
            // The police figures alone, in about half a minute.
            BenchRunner.Print(BenchRunner.PursuitFigures().ToList(), json, Console.Out);
            return 0;
        }
        // A note that the server's figures were skipped stays out of the JSON report.
        return BenchRunner.Run(json, Console.Out, moreFigures: () => ServerFigures.Measure(json ? Console.Error : Console.Out));
    }
}
