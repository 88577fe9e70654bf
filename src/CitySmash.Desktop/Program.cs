namespace CitySmash.Desktop;

/// <summary>The entry point of the desktop game; the command line proper lives elsewhere.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "check")
        {
            var frames = 120;
            string? output = null;
            for (int i = 1; i < args.Length; i++)
            {
                if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out var f)) frames = f;
                else if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
                else
                {
                    Console.Error.WriteLine($"citysmash check: unknown option '{args[i]}'");
                    Console.Error.WriteLine("usage: citysmash check [--frames N] [--out F.png]");
                    return 2;
                }
            }
            return DesktopHost.RunCheck(frames, output, Console.Out);
        }
        if (args.Length > 0 && args[0] == "drawbench") return DesktopBench.Run(Console.Out);
        return DesktopHost.Run(new DesktopOptions());
    }
}
