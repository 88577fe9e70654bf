using CitySmash.Platform;
using CitySmash.Tools.Cli;

namespace CitySmash.Desktop.Cli;

/// <summary>
/// The executable's verbs. Each verb declares its options once (<see cref="Verb"/>): they parse
/// its arguments and print its help. An unknown verb or option prints one error line and the
/// usage and exits with code 2.
/// </summary>
public static class CommandLine
{
    private static readonly List<Verb> verbs = new();

    public static IReadOnlyList<Verb> Verbs => verbs;

    public static void Register(Verb verb)
    {
        verbs.RemoveAll(v => v.name == verb.name);
        verbs.Add(verb);
    }

    public static string Usage()
    {
        var w = new StringWriter();
        w.WriteLine("usage:");
        foreach (var v in verbs) w.WriteLine($"  citysmash {v.Usage()}");
        w.WriteLine("  citysmash --help | --version | VERB --help");
        return w.ToString();
    }

    private static void WriteHelp(TextWriter w)
    {
        w.WriteLine($"CitySmash {GameVersion.Text}: drive into a generated island city and smash it before the time runs out.");
        w.WriteLine();
        w.WriteLine("usage: citysmash [VERB] [OPTIONS]   (no verb plays the game)");
        w.WriteLine();
        var width = verbs.Max(v => v.name.Length);
        foreach (var v in verbs) w.WriteLine($"  {v.name.PadRight(width)}  {v.summary}");
        w.WriteLine();
        w.WriteLine("  citysmash VERB --help   the verb's options");
        w.WriteLine("  citysmash --version     the version");
    }

    /// <summary>True when the arguments start the game itself (the play verb, named or implied), not a tool, the help or the version.</summary>
    public static bool PlaysGame(IReadOnlyList<string> args)
    {
        if (args.Any(a => a is "--help" or "-h")) return false;
        return args.Count == 0 || args[0] == "play" || (args[0].StartsWith('-') && args[0] is not ("--version" or "-V"));
    }

    /// <summary>Runs the command line; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 0 && args[0] is "--help" or "-h" or "help")
        {
            if (args.Length > 1 && args[0] == "help")
            {
                var asked = verbs.Find(v => v.name == args[1]);
                if (asked == null)
                {
                    stderr.WriteLine($"citysmash help: unknown command '{args[1]}'");
                    stderr.Write(Usage());
                    return 2;
                }
                asked.WriteHelp(stdout);
                return 0;
            }
            WriteHelp(stdout);
            return 0;
        }
        if (args.Length > 0 && args[0] is "--version" or "-V")
        {
            stdout.WriteLine($"citysmash {GameVersion.Text}");
            return 0;
        }
        // No verb, or an option first, means play.
        var name = args.Length == 0 || args[0].StartsWith('-') ? "play" : args[0];
        var rest = args.Length == 0 || args[0].StartsWith('-') ? args : args[1..];
        var verb = verbs.Find(v => v.name == name);
        if (verb == null)
        {
            stderr.WriteLine($"citysmash: unknown command '{name}'");
            stderr.Write(Usage());
            return 2;
        }
        return verb.Invoke(rest, stdout, stderr);
    }
}
