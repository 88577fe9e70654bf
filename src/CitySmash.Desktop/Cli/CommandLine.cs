namespace CitySmash.Desktop.Cli;

/// <summary>
/// The executable's verbs. Each verb has a usage line and a handler; an unknown verb or option
/// prints one error line and the usage and exits with code 2.
/// </summary>
public static class CommandLine
{
    /// <summary>One verb of the command line.</summary>
    public sealed record Verb(string name, string usage, string summary, Func<IReadOnlyList<string>, TextWriter, TextWriter, int> run);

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
        foreach (var v in verbs) w.WriteLine($"  citysmash {v.usage}");
        w.WriteLine("  citysmash --help");
        return w.ToString();
    }

    /// <summary>Runs the command line; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 0 && (args[0] is "--help" or "-h" or "help"))
        {
            stdout.WriteLine("CitySmash: drive into a generated island city and smash it before the time runs out.");
            stdout.Write(Usage());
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
        try
        {
            return verb.run(rest, stdout, stderr);
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"citysmash {name}: {e.Message}");
            stderr.WriteLine($"usage: citysmash {verb.usage}");
            return 2;
        }
    }
}
