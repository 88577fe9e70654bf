using CitySmash.Platform;
using CitySmash.Tools;

namespace CitySmash.Bench;

/// <summary>The benchmark program: prints the headless figures (the window figures come with `citysmash bench`).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The program's own world, as the executable has for its verbs; each measured stage runs in one of its own.
        using var runtime = new Runtime();
        using var entered = runtime.Enter();
        return BenchRunner.Run(args.Contains("--json"), Console.Out);
    }
}
