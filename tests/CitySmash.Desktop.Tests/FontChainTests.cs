namespace CitySmash.Desktop.Tests;

/// <summary>Which font of the chain draws a character, and when an atlas is due to grow, without loading any font.</summary>
public sealed class FontChainTests
{
    private static FontChain Chain()
    {
        var chain = new FontChain();
        var first = FontChain.First("first.ttf", Coverage.Parse("20-7e a0-17f 370-3ff 400-4ff 2026"));
        first.inAtlas.UnionWith(first.wanted);
        chain.faces.Add(first);
        chain.faces.Add(new FontFace { path = "cjk.ttf", coverage = Coverage.Parse("20-7e 3041-3096 4e00-9fff")! });
        chain.faces.Add(new FontFace { path = "more.ttf", coverage = Coverage.Parse("4e00-9fff ac00-d7a3")! });
        return chain;
    }

    [Fact]
    public void The_first_font_starts_with_latin_1_greek_and_cyrillic_but_not_what_it_lacks()
    {
        var first = Chain().faces[0];
        foreach (var c in "AÿΩλЖя…") Assert.Contains(c, first.wanted);
        // Latin Extended-A is in the font but not in the first set; U+2010 is in the set but not in the font.
        Assert.DoesNotContain('Ł', first.wanted);
        Assert.DoesNotContain(0x2010, first.wanted);
        Assert.DoesNotContain(0x483, first.wanted);
    }

    [Fact]
    public void A_character_goes_to_the_first_font_that_has_it_once_its_atlas_holds_it()
    {
        var chain = Chain();
        Assert.Equal(0, chain.FontOf('A'));
        Assert.Equal(0, chain.FontOf('Ж'));

        // 王 is in the second and the third font: the second is asked, the third never.
        Assert.Equal(-1, chain.FontOf('王'));
        Assert.Equal([chain.faces[1]], chain.Due(0));
        Assert.Empty(chain.faces[2].wanted);
        chain.faces[1].inAtlas.UnionWith(chain.faces[1].wanted);
        chain.faces[1].dirty = false;
        Assert.Equal(1, chain.FontOf('王'));

        // The first font grows too (Ł is in it, only not in its first atlas); Hangul falls to the third.
        Assert.Equal(-1, chain.FontOf('Ł'));
        Assert.Equal(-1, chain.FontOf('김'));
        Assert.Equal([chain.faces[0], chain.faces[2]], chain.Due(0));
        // Nobody has Armenian: nothing is asked for.
        Assert.Equal(-1, chain.FontOf('Ա'));
        Assert.All(chain.faces, f => Assert.DoesNotContain('Ա', f.wanted));
    }

    [Fact]
    public void An_atlas_reloads_at_most_once_an_interval_and_stops_growing_at_its_cap()
    {
        var chain = Chain();
        var cjk = chain.faces[1];
        cjk.loadedAt = 100;
        chain.FontOf('王');
        Assert.Empty(chain.Due(100 + FontChain.ReloadInterval - 1));
        Assert.Equal([cjk], chain.Due(100 + FontChain.ReloadInterval));

        cjk.cap = 3;
        foreach (var c in "一二三四五") chain.FontOf(c);
        Assert.Equal(3, cjk.wanted.Count);
        Assert.Equal(-1, chain.FontOf('五'));
        Assert.DoesNotContain('五', cjk.wanted);
    }

    [Fact]
    public void The_font_configuration_finds_fonts_for_greek_cyrillic_chinese_and_japanese()
    {
        var first = Fonts.FontConfig("fc-match", "-f %{file} \"DejaVu Sans:bold\"");
        Assert.True(first != null, "fontconfig's fc-match is missing or finds no DejaVu Sans Bold (scripts/prereqs.sh installs the fonts)");
        var faces = new List<FontFace> { FontChain.First(first!, Coverage.OfFile(first!)) };
        faces.AddRange(FontChain.Fallbacks([first!]));
        Assert.DoesNotContain(faces.Skip(1), f => f.path == first);
        foreach (var c in "AΩЖ王さ")
            Assert.True(faces.Any(f => f.coverage.Has(c)), $"no font of the chain ({string.Join(", ", faces.Select(f => f.path))}) has '{c}' (install fonts-droid-fallback)");
    }
}
