using CitySmash.Tools;

namespace CitySmash.Bench;

/// <summary>The benchmark program: prints the headless figures (the window figures come with `citysmash bench`).</summary>
public static class Program
{
    public static int Main(string[] args) => BenchRunner.Run(args.Contains("--json"), Console.Out);
}
