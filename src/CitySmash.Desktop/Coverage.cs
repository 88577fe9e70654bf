using System.Globalization;

namespace CitySmash.Desktop;

/// <summary>The characters a font has, as sorted ranges of codepoints.</summary>
internal sealed class Coverage
{
    private readonly int[] starts;
    private readonly int[] ends;

    private Coverage(List<(int from, int to)> ranges)
    {
        ranges.Sort();
        starts = ranges.Select(r => r.from).ToArray();
        ends = ranges.Select(r => r.to).ToArray();
    }

    public static Coverage Of(IEnumerable<(int from, int to)> ranges) => new(ranges.ToList());

    public bool Has(int codepoint)
    {
        var i = Array.BinarySearch(starts, codepoint);
        if (i < 0) i = ~i - 1;
        return i >= 0 && codepoint <= ends[i];
    }

    /// <summary>
    /// Reads the font configuration's character set, hexadecimal codepoints and ranges split by spaces
    /// ("20-7e a0 100-17f"). Null when it names nothing.
    /// </summary>
    public static Coverage? Parse(string charset)
    {
        var ranges = new List<(int, int)>();
        foreach (var item in charset.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var dash = item.IndexOf('-');
            var from = dash < 0 ? item : item[..dash];
            var to = dash < 0 ? item : item[(dash + 1)..];
            if (!int.TryParse(from, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var a)
                || !int.TryParse(to, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var b) || b < a) continue;
            ranges.Add((a, b));
        }
        return ranges.Count == 0 ? null : new Coverage(ranges);
    }

    /// <summary>The first face of a font file, as the font configuration reads it; null without fc-query.</summary>
    public static Coverage? OfFile(string path)
    {
        var charset = Fonts.FontConfig("fc-query", $"-i 0 -f %{{charset}} \"{path}\"");
        return charset == null ? null : Parse(charset);
    }
}
