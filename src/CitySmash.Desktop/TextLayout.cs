using System.Text;

namespace CitySmash.Desktop;

/// <summary>A stretch of a laid-out text drawn with one font of the chain: chars [start, start + length) of line <c>line</c> (0 the first).</summary>
internal readonly record struct TextRun(int font, int start, int length, int line);

/// <summary>
/// Text layout without the graphics library: which font of the chain draws which part of a string,
/// and how a line is cut with "…" to a width. Fonts are numbers (0 is the first of the chain); the
/// renderer supplies the coverage and the measuring.
/// </summary>
internal static class TextLayout
{
    public const string Ellipsis = "…";
    public const char Missing = '?';

    /// <summary>
    /// Splits a text into runs, each drawn by the first font that has its characters. <paramref name="fontOf"/>
    /// gives a codepoint's font, or -1 when no font has it; such a character (and a lone surrogate)
    /// becomes "?" in the first font. A line break belongs to no run: it starts the next line.
    /// Returns the text as drawn (the same string when nothing was replaced), which the runs index.
    /// </summary>
    public static string Split(string text, Func<int, int> fontOf, List<TextRun> runs)
    {
        runs.Clear();
        StringBuilder? replaced = null;
        int runFont = -1, runStart = 0, line = 0;
        for (int i = 0; i < text.Length;)
        {
            var at = replaced?.Length ?? i;
            var c = text[i];
            if (c == '\n')
            {
                Close(runs, runFont, runStart, at, line);
                runFont = -1;
                line++;
                replaced?.Append(c);
                i++;
                continue;
            }
            var pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            var width = pair ? 2 : 1;
            var font = pair ? fontOf(char.ConvertToUtf32(c, text[i + 1])) : char.IsSurrogate(c) ? -1 : fontOf(c);
            if (font < 0)
            {
                replaced ??= new StringBuilder(text, 0, i, text.Length);
                replaced.Append(Missing);
                font = 0;
            }
            else
            {
                replaced?.Append(text, i, width);
            }
            i += width;
            if (font == runFont) continue;
            Close(runs, runFont, runStart, at, line);
            runFont = font;
            runStart = at;
        }
        Close(runs, runFont, runStart, replaced?.Length ?? text.Length, line);
        return replaced?.ToString() ?? text;
    }

    private static void Close(List<TextRun> runs, int font, int start, int end, int line)
    {
        if (font >= 0 && end > start) runs.Add(new TextRun(font, start, end - start, line));
    }

    /// <summary>True when every character of the text is drawn by the first font: the plain, single-run case.</summary>
    public static bool AllInFirst(string text, Func<int, int> fontOf)
    {
        foreach (var c in text)
        {
            if (c < 128 && c >= 32) continue;
            if (c == '\n') continue;
            if (char.IsSurrogate(c) || fontOf(c) != 0) return false;
        }
        return true;
    }

    /// <summary>The text on one line: line breaks and other control characters become spaces.</summary>
    public static string OneLine(string text)
    {
        var clean = true;
        foreach (var c in text)
        {
            if (!char.IsControl(c)) continue;
            clean = false;
            break;
        }
        if (clean) return text;
        return string.Create(text.Length, text, static (span, source) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = char.IsControl(source[i]) ? ' ' : source[i];
        });
    }

    /// <summary>
    /// The longest start of a one-line text that, followed by "…", is at most <paramref name="width"/> wide
    /// (the whole text when it fits as it is). Cuts fall between characters, never inside a surrogate
    /// pair or before a combining mark, and spaces before the "…" are dropped. When not even "…" fits,
    /// the result is "…" alone.
    /// </summary>
    public static string Fit(string text, float width, Func<string, float> measure)
    {
        if (text.Length == 0 || measure(text) <= width) return text;
        // Places a cut may go: after each text element.
        var cuts = new List<int>();
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) cuts.Add(e.ElementIndex);
        // cuts[k] = chars kept when k elements are kept; the whole text (k = cuts.Count) is already too wide.
        int lo = 0, hi = cuts.Count - 1; // the answer keeps lo..hi elements
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (measure(Cut(text, cuts[mid])) <= width) lo = mid;
            else hi = mid - 1;
        }
        return Cut(text, cuts[lo]);
    }

    private static string Cut(string text, int keep) => string.Concat(text.AsSpan(0, keep).TrimEnd(), Ellipsis);
}
