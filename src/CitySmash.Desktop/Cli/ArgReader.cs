/*
 * Sorts a verb's arguments into named options and plain words, then hands them out as text, whole
 * numbers or sizes. Parse must run first and checks only names and whether a value is present; the
 * typed getters check the value itself when asked. Bad input ends in a UsageException, while an
 * absent option reads as null so the caller can choose a default.
 */
using System.Globalization;

namespace CitySmash.Desktop.Cli;

/// <summary>A command line's arguments after the verb: options "--name value", flags "--name" and plain words.</summary>
public sealed class ArgReader
{
    /// <summary>
    /// A flag is stored with a null value. Names are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, string?> options = new(StringComparer.Ordinal);
    private readonly List<string> words = new();

    public IReadOnlyList<string> Words => words;

    /// <summary>Splits the arguments; an option not in either list is an error.</summary>
    public static ArgReader Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> valueOptions, IReadOnlyCollection<string> flags)
    {
        var r = new ArgReader();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // A bare "--" and anything with a single dash, such as "-5", count as plain words.
            if (a.StartsWith("--", StringComparison.Ordinal) && a.Length > 2)
            {
                var name = a[2..];
                string? inline = null;
                var eq = name.IndexOf('=');
                // Only the first '=' splits, so "--out=a=b.png" gives "a=b.png". "--out=" gives an
                // empty value, which still counts as given.
                if (eq >= 0) { inline = name[(eq + 1)..]; name = name[..eq]; }
                if (valueOptions.Contains(name))
                {
                    if (inline == null)
                    {
                        if (i + 1 >= args.Count) throw new UsageException($"option --{name} needs a value");
                        // Takes the next argument whatever it looks like, so "--seed -5" works,
                        // and steps past it so it is not read again.
                        inline = args[++i];
                    }
                    // A repeated option keeps its last value.
                    r.options[name] = inline;
                }
                else if (flags.Contains(name))
                {
                    if (inline != null) throw new UsageException($"option --{name} takes no value");
                    r.options[name] = null;
                }
                else throw new UsageException($"unknown option '{a}'");
            }
            else r.words.Add(a);
        }
        return r;
    }

    public bool Has(string name) => options.ContainsKey(name);

    /// <summary>
    /// Null for an absent option and for a flag alike; Has tells them apart.
    /// </summary>
    public string? Get(string name) => options.TryGetValue(name, out var v) ? v : null;

    public int? GetInt(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var v = Get(name);
        if (v == null) return null;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            throw new UsageException($"--{name} takes a whole number, not '{v}'");
        // Both bounds are allowed values.
        if (n < min || n > max) throw new UsageException($"--{name} must be from {min} to {max}, not {n}");
        return n;
    }

    /// <summary>A size "WxH", such as 1280x720.</summary>
    public (int w, int h)? GetSize(string name)
    {
        var v = Get(name);
        if (v == null) return null;
        var parts = v.Split('x', 'X');
        // Exactly two parts are needed, so "1280x720x2" fails, as does anything outside 320x240 to
        // 7680x4320.
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 320 && h >= 240 && w <= 7680 && h <= 4320)
            return (w, h);
        throw new UsageException($"--{name} takes a size like 1280x720 (at least 320x240), not '{v}'");
    }

    public void NoWords()
    {
        // For verbs that take no plain words; names just the first one found.
        if (words.Count > 0) throw new UsageException($"unexpected argument '{words[0]}'");
    }
}
