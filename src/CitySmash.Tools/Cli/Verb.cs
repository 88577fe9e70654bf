namespace CitySmash.Tools.Cli;

/// <summary>
/// One verb of the command line: its name, what it does, its options and the code that runs it.
/// The same option list parses the arguments, builds the usage line and prints the help, so the
/// three cannot disagree. A verb with sub-commands (<c>map make</c>, <c>save show</c>) lists them in
/// <see cref="subs"/> and has no handler of its own. <paramref name="words"/> are the plain words of
/// the usage, before the options ("F", "MainSave|MapData TEXT"); an <paramref name="implied"/> verb
/// may be left out of the command line (play), and the usage shows it in brackets.
/// </summary>
public sealed record Verb(string name, string summary, IReadOnlyList<Option> options, Func<ArgReader, TextWriter, TextWriter, int>? run,
    string words = "", bool implied = false)
{
    /// <summary>The sub-commands, chosen by the first word.</summary>
    public IReadOnlyList<Verb> subs { get; init; } = [];

    /// <summary>The usage after "citysmash ", one form per sub-command joined by " | ".</summary>
    public string Usage(string? parent = null)
    {
        if (subs.Count > 0) return string.Join(" | ", subs.Select(s => s.Usage(name)));
        var parts = new List<string> { parent == null ? (implied ? $"[{name}]" : name) : $"{parent} {name}" };
        if (words.Length > 0) parts.Add(words);
        parts.AddRange(options.Select(o => o.UsageText));
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Runs the verb on the arguments after its name and returns the exit code: 0 and the help
    /// for "--help" (or "-h") anywhere before "--"; 2 with one error line and the usage for a
    /// command line that does not fit.
    /// </summary>
    public int Invoke(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        foreach (var a in args)
        {
            if (a == "--") break;
            if (a is "--help" or "-h")
            {
                WriteHelp(stdout);
                return 0;
            }
        }
        var verb = this;
        var fullName = name;
        try
        {
            if (subs.Count > 0)
            {
                if (args.Count == 0) throw new UsageException($"{name} needs {Choices()}");
                verb = subs.FirstOrDefault(s => s.name == args[0]) ?? throw new UsageException($"unknown {name} command '{args[0]}'");
                fullName = $"{name} {verb.name}";
                args = args.Skip(1).ToList();
            }
            var reader = ArgReader.Parse(args, verb.options);
            return verb.run!(reader, stdout, stderr);
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"citysmash {fullName}: {e.Message}");
            stderr.WriteLine($"usage: citysmash {Usage()}");
            return 2;
        }
    }

    private string Choices()
    {
        var names = subs.Select(s => s.name).ToList();
        return names.Count == 1 ? names[0] : string.Join(", ", names.Take(names.Count - 1)) + " or " + names[^1];
    }

    /// <summary>The verb's help: what it does, its usage and each option with what it is for.</summary>
    public void WriteHelp(TextWriter w)
    {
        w.WriteLine($"citysmash {name}: {summary}");
        w.WriteLine();
        if (subs.Count == 0)
        {
            w.WriteLine($"usage: citysmash {Usage()}");
            WriteOptions(w, [.. options, help], "  ");
            return;
        }
        w.WriteLine("usage:");
        foreach (var s in subs)
        {
            w.WriteLine($"  citysmash {s.Usage(name)}");
            w.WriteLine($"      {s.summary}");
            WriteOptions(w, s.options, "      ");
        }
        WriteOptions(w, [help], "  ");
    }

    private static readonly Option help = Option.Flag("help", "prints this help");

    private static void WriteOptions(TextWriter w, IReadOnlyList<Option> options, string indent)
    {
        if (options.Count == 0) return;
        var width = options.Max(o => o.isFlag ? o.name.Length + 2 : o.name.Length + 3 + o.value!.Length);
        foreach (var o in options)
        {
            var left = o.isFlag ? $"--{o.name}" : $"--{o.name} {o.value}";
            w.WriteLine($"{indent}{left.PadRight(width)}  {o.help}{(o.required ? " (required)" : "")}");
        }
    }
}
