namespace CitySmash.Desktop.Tests;

/// <summary>The renderer's text layout without a window: runs by font coverage, one-line names, the "…" cut.</summary>
public sealed class TextLayoutTests
{
    // A chain like the game's: 0 has Latin-1, Greek and Cyrillic; 1 has CJK and kana; 2 has an emoji; nothing else.
    private static int FontOf(int cp) => cp switch
    {
        >= 32 and < 127 or >= 160 and < 256 or >= 0x370 and < 0x500 or 0x2026 => 0,
        >= 0x3040 and < 0x3100 or >= 0x4E00 and < 0xA000 => 1,
        0x1F600 => 2,
        _ => -1,
    };

    private static string Show(string text)
    {
        var runs = new List<TextRun>();
        var drawn = TextLayout.Split(text, FontOf, runs);
        return string.Join(" | ", runs.Select(r => $"{r.line}:{r.font}:{drawn.Substring(r.start, r.length)}"));
    }

    [Theory]
    [InlineData("Ann", "0:0:Ann")]
    [InlineData("Ελένη & Дмитрий", "0:0:Ελένη & Дмитрий")]
    [InlineData("王小明", "0:1:王小明")]
    [InlineData("Bob王小明 jr", "0:0:Bob | 0:1:王小明 | 0:0: jr")]
    [InlineData("さくら😀!", "0:1:さくら | 0:2:😀 | 0:0:!")]
    // Characters no font has become "?" in the first font and join its run; a pair becomes one "?".
    [InlineData("a\u0531b", "0:0:a?b")]
    [InlineData("王\U0001F601明", "0:1:王 | 0:0:? | 0:1:明")]
    // A line break starts the next line and belongs to no run.
    [InlineData("one\ntwo", "0:0:one | 1:0:two")]
    [InlineData("王\n\n明", "0:1:王 | 2:1:明")]
    [InlineData("", "")]
    public void Runs_go_to_the_first_font_that_has_their_characters(string text, string runs)
    {
        Assert.Equal(runs, Show(text));
    }

    [Fact]
    public void A_text_keeps_its_string_unless_a_character_was_replaced()
    {
        var runs = new List<TextRun>();
        var text = "Bob王小明";
        Assert.Same(text, TextLayout.Split(text, FontOf, runs));
        Assert.Equal("b?\n?", TextLayout.Split("b\u0531\n\U0001F601", FontOf, runs));
        // A lone half of a pair is no character at all.
        Assert.Equal("x?y?", TextLayout.Split("x\uD800y\uDC00", FontOf, runs));
        Assert.Equal([new TextRun(0, 0, 4, 0)], runs);
    }

    [Theory]
    [InlineData("Plain score 12", true)]
    [InlineData("two\nlines", true)]
    [InlineData("Ελένη Дмитрий café…", true)]
    [InlineData("王", false)]
    [InlineData("a\u0531", false)]
    [InlineData("\uD83D\uDE00", false)]
    public void Only_texts_all_in_the_first_font_take_the_plain_path(string text, bool plain)
    {
        Assert.Equal(plain, TextLayout.AllInFirst(text, FontOf));
    }

    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("a\nb\r\nc\td\u0085e", "a b  c d e")]
    public void One_line_turns_control_characters_into_spaces(string text, string line)
    {
        Assert.Equal(line, TextLayout.OneLine(text));
    }

    // Every character is one unit wide, except "W" (three), an accent (half) and the second half of a pair (none).
    private static float Units(string s) => s.Sum(c => c == 'W' ? 3f
        : char.IsLowSurrogate(c) ? 0f
        : char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.NonSpacingMark ? 0.5f : 1f);

    [Theory]
    [InlineData("short", 10f, "short")]
    [InlineData("exactly10!", 10f, "exactly10!")]
    [InlineData("eleven char", 10f, "eleven ch…")]
    [InlineData("WWWWWWWWWW", 10f, "WWW…")]
    [InlineData("iiiiiiiiiiiiiiiiiiiiiiii", 10f, "iiiiiiiii…")]
    // Spaces before the mark are dropped; a pair or a letter with its accent is never cut apart.
    [InlineData("abc     defghijk", 6f, "abc…")]
    [InlineData("ab😀😀😀😀😀😀😀😀😀😀", 5f, "ab😀😀…")]
    [InlineData("ab\u0065\u0301\u0065\u0301\u0065\u0301\u0065\u0301\u0065\u0301xyz", 4f, "ab…")]
    [InlineData("ab\u0065\u0301\u0065\u0301\u0065\u0301\u0065\u0301\u0065\u0301xyz", 6f, "ab\u0065\u0301\u0065\u0301…")]
    // Not even the mark with one letter fits: the mark alone.
    [InlineData("WWW", 2f, "…")]
    [InlineData("", 0f, "")]
    public void A_line_is_cut_with_an_ellipsis_where_it_reaches_the_width(string text, float width, string fitted)
    {
        var result = TextLayout.Fit(text, width, Units);
        Assert.Equal(fitted, result);
        Assert.True(result == text || Units(result) <= width || result == TextLayout.Ellipsis);
    }

    [Fact]
    public void Cutting_a_long_line_measures_a_handful_of_times_not_once_a_character()
    {
        var calls = 0;
        var fitted = TextLayout.Fit(new string('x', 4096), 100f, s => { calls++; return s.Length; });
        Assert.Equal(new string('x', 99) + "…", fitted);
        Assert.InRange(calls, 1, 16);
    }

    [Theory]
    [InlineData("20-7e a0-ff 370-3ff 2026", 0x41, true)]
    [InlineData("20-7e a0-ff 370-3ff 2026", 0x7f, false)]
    [InlineData("20-7e a0-ff 370-3ff 2026", 0x3ff, true)]
    [InlineData("20-7e a0-ff 370-3ff 2026", 0x2026, true)]
    [InlineData("20-7e a0-ff 370-3ff 2026", 0x2027, false)]
    [InlineData("20-7e a0-ff 370-3ff 2026", 0x1f, false)]
    [InlineData("4e00-9fff 1f600", 0x1f600, true)]
    [InlineData("4e00-9fff junk 1f600", 0x4e01, true)]
    public void A_font_configuration_charset_says_which_characters_a_font_has(string charset, int codepoint, bool has)
    {
        Assert.Equal(has, Coverage.Parse(charset)!.Has(codepoint));
    }

    [Fact]
    public void An_empty_charset_is_no_coverage()
    {
        Assert.Null(Coverage.Parse(""));
        Assert.Null(Coverage.Parse("zz"));
    }
}
