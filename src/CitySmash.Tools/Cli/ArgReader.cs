/*
 * Turns a verb's raw arguments into options and plain words, then hands them out as typed values.
 * Parse checks the arguments against the declared options and is the step that fills a reader. The
 * getters convert an option's text only when asked, returning null if it was not given. Bad input
 * at either stage throws a UsageException whose message names the problem.
 */
using System.Globalization;

namespace CitySmash.Tools.Cli;

/// <summary>A command line's arguments after the verb: options "--name value", flags "--name" and plain words.</summary>
public sealed class ArgReader
{
    /// <summary>
    /// A flag is stored with a null value, so presence is told by the key and not by the value.
    /// </summary>
    private readonly Dictionary<string, string?> options = new(StringComparer.Ordinal);
    private readonly List<string> words = new();

    public IReadOnlyList<string> Words => words;

    /// <summary>
    /// Splits the arguments by the verb's options: an option not in the list, a value missing or a
    /// required option left out is an error. After "--" every argument is a word.
    /// </summary>
    public static ArgReader Parse(IReadOnlyList<string> args, IReadOnlyList<Option> declared)
    {
        var r = new ArgReader();
        var onlyWords = false;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Only the first "--" is dropped; a later one is kept as a word.
            if (!onlyWords && a == "--") { onlyWords = true; continue; }
            if (onlyWords || !a.StartsWith("--", StringComparison.Ordinal) || a.Length <= 2)
            {
                r.words.Add(a);
                continue;
            }
            var name = a[2..];
            string? inline = null;
            var eq = name.IndexOf('=');
            // Splits at the first '=', so "--a=b=c" gives name "a" and value "b=c", and "--a="
            // gives an empty value, which does not count as missing.
            if (eq >= 0) { inline = name[(eq + 1)..]; name = name[..eq]; }
            var option = Find(declared, name) ?? throw new UsageException($"unknown option '{a}'");
            if (option.isFlag)
            {
                if (inline != null) throw new UsageException($"option --{name} takes no value");
                r.options[name] = null;
                continue;
            }
            if (inline == null)
            {
                if (i + 1 >= args.Count) throw new UsageException($"option --{name} needs a value");
                // The next argument is taken whatever it looks like, so "--x -5" gives "-5";
                // advancing i keeps it from being read again.
                inline = args[++i];
            }
            // When an option is repeated, the last value wins.
            r.options[name] = inline;
        }
        foreach (var option in declared)
            if (option.required && !r.options.ContainsKey(option.name)) throw new UsageException($"--{option.name} is required");
        return r;
    }

    private static Option? Find(IReadOnlyList<Option> declared, string name)
    {
        foreach (var o in declared)
            if (o.name == name) return o;
        return null;
    }

    public bool Has(string name) => options.ContainsKey(name);

    /// <summary>
    /// Null for an absent option and for a flag alike; ask Has about flags.
    /// </summary>
    public string? Get(string name) => options.TryGetValue(name, out var v) ? v : null;

    /// <summary>
    /// Both bounds are inclusive. Null means not given, which leaves the default to the caller.
    /// </summary>
    public int? GetInt(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var v = Get(name);
        if (v == null) return null;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            throw new UsageException($"--{name} takes a whole number, not '{v}'");
        if (n < min || n > max) throw new UsageException($"--{name} must be from {min} to {max}, not {n}");
        return n;
    }

    public float? GetFloat(string name)
    {
        var v = Get(name);
        if (v == null) return null;
        // The finite check is needed because "NaN" parses, and a number too large for a float
        // parses as infinity.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
            throw new UsageException($"--{name} takes a number, not '{v}'");
        return f;
    }

    /// <summary>A size "WxH", such as 1280x720.</summary>
    public (int w, int h)? GetSize(string name)
    {
        var v = Get(name);
        if (v == null) return null;
        var parts = v.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h)
            && w >= 320 && h >= 240 && w <= 7680 && h <= 4320)
            return (w, h);
        throw new UsageException($"--{name} takes a size like 1280x720 (at least 320x240), not '{v}'");
    }

    /// <summary>
    /// Parse accepts words for any verb, so a verb that takes none has to call this to refuse them.
    /// </summary>
    public void NoWords()
    {
        if (words.Count > 0) throw new UsageException($"unexpected argument '{words[0]}'");
    }

    /// <summary>Exactly <paramref name="count"/> words; <paramref name="missing"/> says what is lacking when there are fewer.</summary>
    public IReadOnlyList<string> Exactly(int count, string missing)
    {
        if (words.Count < count) throw new UsageException(missing);
        // The word at index count is the first one too many: with count 1 and words "a b c", the
        // message names "b".
        if (words.Count > count) throw new UsageException($"unexpected argument '{words[count]}'");
        return words;
    }
}
