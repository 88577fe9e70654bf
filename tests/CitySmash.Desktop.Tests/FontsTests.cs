using Raylib_cs;

namespace CitySmash.Desktop.Tests;

/// <summary>The first font as it is made while the window opens: its atlas, from the system's own font file.</summary>
public sealed class FontsTests
{
    // A glyph without ink (the no-break space) has no place in any atlas; taking it for one that did
    // not fit made the atlas three times over, each time with every glyph twice as often, and left
    // the start-up a 4096-pixel texture to upload.
    [Fact]
    public async Task The_first_atlas_is_made_once_with_a_place_for_every_glyph_that_has_ink()
    {
        var ready = await Fonts.PrepareFirst();
        if (ready == null) return; // no bold sans-serif font on this machine: the window says so and draws without
        try
        {
            Assert.Equal(ready.face.wanted.Count, ready.count);
            var inked = Inked(ready);
            Assert.Contains('A', inked);
            Assert.Equal(inked.Order(), ready.placed.Order());
        }
        finally
        {
            Free(ready);
        }
    }

    private static unsafe HashSet<int> Inked(Fonts.PreparedFont font)
    {
        var inked = new HashSet<int>();
        for (int i = 0; i < font.count; i++)
            if (font.glyphs[i].Image.Width > 0 && font.glyphs[i].Image.Height > 0) inked.Add(font.glyphs[i].Value);
        return inked;
    }

    private static unsafe void Free(Fonts.PreparedFont font)
    {
        Raylib.UnloadImage(font.atlas);
        Raylib.MemFree(font.recs);
        Raylib.UnloadFontData(font.glyphs, font.count);
    }
}
