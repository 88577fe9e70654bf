using System.Diagnostics;
using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>
/// The UI fonts, a chain looked through in order for each character: first a bold sans-serif font
/// from the system (fonts are not shipped with the game; DejaVu Sans Bold where it is installed),
/// loaded with Latin-1, Greek and Cyrillic; after it the fonts the system's font configuration
/// offers for Greek, Cyrillic, Chinese, Japanese and Korean, or on Windows and macOS those in the
/// usual folders (see <see cref="FontLocations"/>). A later font's atlas holds only the characters the game has asked it for, and every
/// atlas grows as new characters are met (see <see cref="Update"/> and <see cref="FontChain"/>).
/// When the first font is missing the host says so once and draws with Raylib's small built-in font.
/// </summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled for other sizes.</summary>
    public const int BaseSize = 64;

    private readonly FontChain chain = new();
    private readonly List<Font> loadedFonts = new();
    private List<FontFace> faces => chain.faces;
    private readonly TextWriter log;
    private int frame;

    // The fallback fonts are looked for the first time a character the first font lacks is met (a
    // leaderboard name): asking the font configuration takes a few processes and a quarter of a
    // second, which a start whose texts are all Latin does not pay.
    private bool fallbacksFound;

    /// <summary>The first font.</summary>
    public Font font => loadedFonts.Count > 0 ? loadedFonts[0] : Raylib.GetFontDefault();
    public bool isFallback { get; }
    public string? path { get; }

    /// <summary>Grows whenever an atlas is reloaded: texts laid out before must be laid out again.</summary>
    public int generation { get; private set; }

    /// <param name="prepared">The first font rasterised beforehand (<see cref="PrepareFirst"/>), so only its texture is made here.</param>
    public Fonts(TextWriter? log, Task<PreparedFont?>? prepared = null)
    {
        this.log = log ?? Console.Error;
        var ready = prepared?.GetAwaiter().GetResult();
        if (ready != null && Adopt(ready))
        {
            path = ready.face.path;
            faces.Add(ready.face);
            return;
        }
        path = Find();
        if (path != null)
        {
            var first = FontChain.First(path, Coverage.OfFile(path));
            if (Load(first))
            {
                faces.Add(first);
                return;
            }
        }
        isFallback = true;
        var line = path == null
            ? $"warning: no bold sans-serif font found ({Advice}); texts use the small built-in font"
            : $"warning: font {path} could not be loaded; texts use the small built-in font";
        this.log.WriteLine(line);
    }

    /// <summary>The font of the chain that draws a codepoint, or -1 when none does (yet).</summary>
    public int FontOf(int codepoint)
    {
        if (faces.Count == 0) return codepoint is >= 32 and < 127 ? 0 : -1;
        var index = chain.FontOf(codepoint);
        if (index >= 0 || fallbacksFound || faces[0].coverage.Has(codepoint)) return index;
        fallbacksFound = true;
        foreach (var face in FontChain.Fallbacks([faces[0].path]))
        {
            faces.Add(face);
            loadedFonts.Add(default);
        }
        return chain.FontOf(codepoint);
    }

    public Font this[int index] => loadedFonts.Count == 0 ? Raylib.GetFontDefault() : loadedFonts[index];

    /// <summary>Once a frame: reloads the atlases that were asked for new characters, each at most every <see cref="FontChain.ReloadInterval"/> frames.</summary>
    public void Update()
    {
        frame++;
        // No allocation on the frames that load nothing (nearly all).
        for (int i = 0; i < faces.Count; i++)
        {
            var face = faces[i];
            if (!FontChain.IsDue(face, frame)) continue;
            face.dirty = false;
            if (Load(face)) generation++;
        }
    }

    private bool Load(FontFace face)
    {
        var codepoints = face.wanted.ToArray();
        face.loadedAt = frame;
        // Raylib sizes the atlas from the glyphs' area, in rows of the full size; a few tall glyphs can
        // leave the last one without a place (and with a broken rectangle). Asking for each glyph
        // twice gives the atlas more room; a glyph that still has none draws as "?".
        Font loaded = default;
        HashSet<int> placed = [];
        for (int attempt = 0; attempt < 3; attempt++)
        {
            loaded = Raylib.LoadFontEx(face.path, BaseSize, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(loaded) || loaded.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                log.WriteLine($"warning: font {face.path} could not be loaded");
                return false;
            }
            placed = Placed(loaded);
            if (placed.Count == Inked(loaded) || attempt == 2) break;
            Raylib.UnloadFont(loaded);
            codepoints = [.. codepoints, .. codepoints];
        }
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        var index = faces.IndexOf(face);
        if (index < 0) loadedFonts.Add(loaded); // the first face, before it joins the chain
        else
        {
            if (loadedFonts[index].Texture.Id != 0) Raylib.UnloadFont(loadedFonts[index]);
            loadedFonts[index] = loaded;
        }
        face.inAtlas.Clear();
        face.inAtlas.UnionWith(placed);
        return true;
    }

    /// <summary>
    /// How many of the codepoints have glyphs with ink. One without (the no-break space) has no
    /// place in an atlas however large, and must not send the atlas round again.
    /// </summary>
    private static unsafe int Inked(Font font) => Inked(font.Glyphs, font.GlyphCount);

    private static unsafe int Inked(GlyphInfo* glyphs, int count)
    {
        var inked = new HashSet<int>();
        for (int i = 0; i < count; i++)
            if (glyphs[i].Image.Width > 0 && glyphs[i].Image.Height > 0) inked.Add(glyphs[i].Value);
        return inked.Count;
    }

    /// <summary>The codepoints whose glyphs lie inside the font's atlas.</summary>
    private static unsafe HashSet<int> Placed(Font font) =>
        Placed(font.Glyphs, font.Recs, font.GlyphCount, font.Texture.Width, font.Texture.Height);

    private static unsafe HashSet<int> Placed(GlyphInfo* glyphs, Rectangle* recs, int count, int width, int height)
    {
        var placed = new HashSet<int>();
        for (int i = 0; i < count; i++)
        {
            var r = recs[i];
            if (r.X >= 0 && r.Y >= 0 && r.Width > 0 && r.Height > 0 && r.X + r.Width <= width && r.Y + r.Height <= height)
                placed.Add(glyphs[i].Value);
        }
        return placed;
    }

    /// <summary>The first font's glyphs and atlas image, made without the GL: only the texture is left to make.</summary>
    internal sealed unsafe class PreparedFont
    {
        public required FontFace face;
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public int count;
        public Image atlas;
        public required HashSet<int> placed;
    }

    /// <summary>Reads and rasterises the first font on a worker (Raylib's font loading, less the texture), while the window opens.</summary>
    public static Task<PreparedFont?> PrepareFirst() => Task.Run(() =>
    {
        var found = Find();
        if (found == null) return null;
        var face = FontChain.First(found, Coverage.OfFile(found));
        return Rasterise(face);
    });

    private static unsafe PreparedFont? Rasterise(FontFace face)
    {
        byte[] file;
        try { file = File.ReadAllBytes(face.path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var codepoints = face.wanted.ToArray();
        // As in Load: a glyph left without a place in the atlas is asked for twice, up to three times.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
            var placed = Placed(glyphs, recs, codepoints.Length, atlas.Width, atlas.Height);
            if (placed.Count == Inked(glyphs, codepoints.Length) || attempt == 2)
                return new PreparedFont { face = face, glyphs = glyphs, recs = recs, count = codepoints.Length, atlas = atlas, placed = placed };
            Raylib.UnloadImage(atlas);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            codepoints = [.. codepoints, .. codepoints];
        }
        return null;
    }

    /// <summary>Raylib's own padding around each glyph of an atlas.</summary>
    private const int GlyphPadding = 4;

    private unsafe bool Adopt(PreparedFont ready)
    {
        var texture = Raylib.LoadTextureFromImage(ready.atlas);
        Raylib.UnloadImage(ready.atlas);
        if (texture.Id == 0)
        {
            Raylib.MemFree(ready.recs);
            Raylib.UnloadFontData(ready.glyphs, ready.count);
            return false;
        }
        var loaded = new Font { BaseSize = BaseSize, GlyphCount = ready.count, GlyphPadding = GlyphPadding, Texture = texture, Recs = ready.recs, Glyphs = ready.glyphs };
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        ready.face.loadedAt = frame;
        loadedFonts.Add(loaded);
        ready.face.inAtlas.Clear();
        ready.face.inAtlas.UnionWith(ready.placed);
        return true;
    }

    /// <summary>What to install when no font is found, on this system.</summary>
    public static string Advice => FontLocations.Current switch
    {
        FontLocations.Os.Linux => "install DejaVu: fonts-dejavu-core on Debian and Ubuntu, dejavu-sans-fonts on Fedora, ttf-dejavu on Arch",
        _ => "install DejaVu Sans Bold among the system's fonts",
    };

    // The first font: DejaVu Sans Bold where it lies in the usual place; else DejaVu, then any bold
    // sans-serif font, as the font configuration matches them; else the other usual places.
    private static string? Find()
    {
        var system = FontLocations.Current;
        var candidates = FontLocations.FirstCandidates(system, FontLocations.WindowsFonts, FontLocations.Home);
        if (system != FontLocations.Os.Linux) return FontLocations.FirstExisting(candidates, File.Exists);
        if (FontLocations.FirstExisting(candidates.Take(1), File.Exists) is { } usual) return usual;
        var dejaVu = FontConfig("fc-match", "-f %{file} \"DejaVu Sans:bold\"");
        if (dejaVu != null && dejaVu.Contains("DejaVu", StringComparison.OrdinalIgnoreCase) && FontLocations.FirstExisting([dejaVu], File.Exists) != null) return dejaVu;
        var sans = FontConfig("fc-match", "-f %{file} \"sans-serif:bold\"");
        return FontLocations.FirstExisting(sans == null ? candidates : [sans, .. candidates], File.Exists);
    }

    /// <summary>Runs one of the font configuration's programs; null when it is missing or says nothing.</summary>
    internal static string? FontConfig(string program, string arguments)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, arguments)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var loaded in loadedFonts)
            if (loaded.Texture.Id != 0) Raylib.UnloadFont(loaded);
        loadedFonts.Clear();
        faces.Clear();
    }
}
