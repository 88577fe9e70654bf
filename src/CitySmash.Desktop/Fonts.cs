using System.Diagnostics;
using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>
/// The UI fonts, a chain looked through in order for each character: first DejaVu Sans Bold from the
/// system (fonts are not shipped with the game), loaded with Latin-1, Greek and Cyrillic; after it
/// the fonts the system's font configuration offers for Greek, Cyrillic, Chinese, Japanese and
/// Korean. A later font's atlas holds only the characters the game has asked it for, and every
/// atlas grows as new characters are met (see <see cref="Update"/>). When the first font is missing the host says so once
/// and draws with Raylib's small built-in font.
/// </summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled for other sizes.</summary>
    public const int BaseSize = 64;

    /// <summary>The most characters an atlas gains beyond its first set; beyond them characters draw as "?".</summary>
    public const int FallbackCap = 1024;

    /// <summary>Frames between two reloads of one font's atlas, so a stream of new characters costs a reload now and then.</summary>
    public const int ReloadInterval = 15;

    private const string DebianPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    // The first font's characters: Latin-1, Greek and Coptic, Cyrillic (without its combining signs,
    // which are taller than the atlas's rows), general punctuation (dashes, quotes, "…"), the euro sign.
    private static readonly (int from, int to)[] FirstRanges = [(32, 126), (160, 255), (0x370, 0x3FF), (0x400, 0x482), (0x48A, 0x4FF), (0x2010, 0x2027), (0x20AC, 0x20AC)];

    // Languages whose fonts join the chain, in order.
    private static readonly string[] Languages = ["el", "ru", "zh-cn", "ja", "ko"];

    private readonly List<Face> faces = new();
    private readonly TextWriter log;
    private int frame;

    /// <summary>The first font.</summary>
    public Font font => faces.Count > 0 ? faces[0].font : Raylib.GetFontDefault();
    public bool isFallback { get; }
    public string? path { get; }

    /// <summary>Grows whenever an atlas is reloaded: texts laid out before must be laid out again.</summary>
    public int generation { get; private set; }

    public int count => faces.Count;

    /// <summary>The font files of the chain, first to last.</summary>
    public IEnumerable<string> paths => faces.Select(f => f.path);

    private sealed class Face
    {
        public required string path;
        public required Coverage coverage;
        public readonly SortedSet<int> wanted = new();
        public int cap = FallbackCap;
        public Font font;
        public bool loaded;
        public bool dirty;
        public int loadedAt = int.MinValue / 2;
        // What the atlas holds now: a character asked for but not loaded yet draws as "?" until the reload.
        public readonly HashSet<int> inAtlas = new();
    }

    public Fonts(TextWriter? log)
    {
        this.log = log ?? Console.Error;
        path = Find();
        if (path != null)
        {
            var first = new Face { path = path, coverage = Coverage.OfFile(path) ?? Coverage.Of(FirstRanges) };
            foreach (var (from, to) in FirstRanges)
                for (int cp = from; cp <= to; cp++)
                    if (first.coverage.Has(cp)) first.wanted.Add(cp);
            first.cap = first.wanted.Count + FallbackCap;
            if (Load(first))
            {
                faces.Add(first);
                foreach (var file in FallbackFiles())
                {
                    if (faces.Any(f => f.path == file)) continue;
                    var coverage = Coverage.OfFile(file);
                    if (coverage != null) faces.Add(new Face { path = file, coverage = coverage });
                }
                return;
            }
        }
        isFallback = true;
        var line = path == null
            ? "warning: DejaVu Sans Bold not found (install fonts-dejavu-core); texts use the small built-in font"
            : $"warning: font {path} could not be loaded; texts use the small built-in font";
        this.log.WriteLine(line);
    }

    /// <summary>The font of the chain that draws a codepoint, or -1 when none does (yet).</summary>
    public int FontOf(int codepoint)
    {
        if (faces.Count == 0) return codepoint is >= 32 and < 127 ? 0 : -1;
        for (int i = 0; i < faces.Count; i++)
        {
            var face = faces[i];
            if (face.inAtlas.Contains(codepoint)) return i;
            if (!face.coverage.Has(codepoint)) continue;
            // Asked for the first time: the next reload brings it; until then it draws as "?".
            if (face.wanted.Count < face.cap && face.wanted.Add(codepoint)) face.dirty = true;
            return -1;
        }
        return -1;
    }

    public Font this[int index] => faces[index].font;

    /// <summary>Once a frame: reloads the atlases that were asked for new characters, each at most every <see cref="ReloadInterval"/> frames.</summary>
    public void Update()
    {
        frame++;
        foreach (var face in faces)
        {
            if (!face.dirty || frame - face.loadedAt < ReloadInterval) continue;
            face.dirty = false;
            if (Load(face)) generation++;
        }
    }

    private bool Load(Face face)
    {
        var codepoints = face.wanted.ToArray();
        face.loadedAt = frame;
        // Raylib sizes the atlas from the glyphs' area, in rows of the full size; a few tall glyphs can
        // leave the last one without a place (and with a broken rectangle). Asking for each glyph
        // twice gives the atlas more room; a glyph that still has none draws as "?".
        Font loaded = default;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            loaded = Raylib.LoadFontEx(face.path, BaseSize, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(loaded) || loaded.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                log.WriteLine($"warning: font {face.path} could not be loaded");
                return false;
            }
            if (Placed(loaded).Count == face.wanted.Count || attempt == 2) break;
            Raylib.UnloadFont(loaded);
            codepoints = [.. codepoints, .. codepoints];
        }
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        if (face.loaded) Raylib.UnloadFont(face.font);
        face.font = loaded;
        face.loaded = true;
        face.inAtlas.Clear();
        face.inAtlas.UnionWith(Placed(loaded));
        return true;
    }

    /// <summary>The codepoints whose glyphs lie inside the font's atlas.</summary>
    private static unsafe HashSet<int> Placed(Font font)
    {
        var placed = new HashSet<int>();
        var size = new System.Numerics.Vector2(font.Texture.Width, font.Texture.Height);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            if (r.X >= 0 && r.Y >= 0 && r.Width > 0 && r.Height > 0 && r.X + r.Width <= size.X && r.Y + r.Height <= size.Y)
                placed.Add(font.Glyphs[i].Value);
        }
        return placed;
    }

    private static string? Find()
    {
        if (File.Exists(DebianPath)) return DebianPath;
        var found = FontConfig("fc-match", "-f %{file} \"DejaVu Sans:bold\"");
        return found != null && File.Exists(found) && found.Contains("DejaVu", StringComparison.OrdinalIgnoreCase) ? found : null;
    }

    /// <summary>The font configuration's best sans-serif font for each language of the chain.</summary>
    private static IEnumerable<string> FallbackFiles()
    {
        foreach (var language in Languages)
        {
            var file = FontConfig("fc-match", $"-f %{{file}} \"sans-serif:bold:lang={language}\"");
            if (file != null && File.Exists(file)) yield return file;
        }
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
        foreach (var face in faces)
            if (face.loaded) Raylib.UnloadFont(face.font);
        faces.Clear();
    }
}
