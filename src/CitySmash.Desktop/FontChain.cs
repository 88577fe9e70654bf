namespace CitySmash.Desktop;

/// <summary>One font file of the chain: what it has, what the game has asked of it, what its atlas holds.</summary>
internal sealed class FontFace
{
    public required string path;
    public required Coverage coverage;

    /// <summary>The characters its atlas should hold: the first set, then each one met in a text.</summary>
    public readonly SortedSet<int> wanted = new();

    /// <summary>The most characters <see cref="wanted"/> grows to.</summary>
    public int cap = FontChain.GrowthCap;

    /// <summary>What the atlas holds now: a character asked for but not loaded yet draws as "?" until the reload.</summary>
    public readonly HashSet<int> inAtlas = new();

    /// <summary>Asked for characters its atlas does not hold yet.</summary>
    public bool dirty;

    /// <summary>The frame of its last load.</summary>
    public int loadedAt = int.MinValue / 2;
}

/// <summary>
/// Which font of the chain draws a character, without the graphics library: the first whose atlas
/// holds it. A character a font has but its atlas does not hold yet is asked for (the next reload
/// brings it) and draws as "?" meanwhile; later fonts are not tried for it, so a character keeps
/// the font it will end in.
/// </summary>
internal sealed class FontChain
{
    /// <summary>The most characters an atlas gains beyond its first set; beyond them characters draw as "?".</summary>
    public const int GrowthCap = 1024;

    /// <summary>Frames between two reloads of one font's atlas, so a stream of new characters costs a reload now and then.</summary>
    public const int ReloadInterval = 15;

    // The first font's characters: Latin-1, Greek and Coptic, Cyrillic (without its combining signs,
    // which are taller than the atlas's rows), general punctuation (dashes, quotes, "…"), the euro sign.
    public static readonly (int from, int to)[] FirstRanges = [(32, 126), (160, 255), (0x370, 0x3FF), (0x400, 0x482), (0x48A, 0x4FF), (0x2010, 0x2027), (0x20AC, 0x20AC)];

    // Languages whose fonts join the chain, in order.
    private static readonly string[] Languages = ["el", "ru", "zh-cn", "ja", "ko"];

    public readonly List<FontFace> faces = new();

    /// <summary>The font that draws a codepoint, or -1 when none does (yet).</summary>
    public int FontOf(int codepoint)
    {
        for (int i = 0; i < faces.Count; i++)
        {
            var face = faces[i];
            if (face.inAtlas.Contains(codepoint)) return i;
            if (!face.coverage.Has(codepoint)) continue;
            if (face.wanted.Count < face.cap && face.wanted.Add(codepoint)) face.dirty = true;
            return -1;
        }
        return -1;
    }

    /// <summary>The faces whose atlas is due for a reload at this frame.</summary>
    public IEnumerable<FontFace> Due(int frame) => faces.Where(f => IsDue(f, frame));

    public static bool IsDue(FontFace face, int frame) => face.dirty && frame - face.loadedAt >= ReloadInterval;

    /// <summary>The first face: the first set is the part of <see cref="FirstRanges"/> the font has.</summary>
    public static FontFace First(string path, Coverage? coverage)
    {
        var face = new FontFace { path = path, coverage = coverage ?? Coverage.Of(FirstRanges) };
        foreach (var (from, to) in FirstRanges)
            for (int cp = from; cp <= to; cp++)
                if (face.coverage.Has(cp)) face.wanted.Add(cp);
        face.cap = face.wanted.Count + GrowthCap;
        return face;
    }

    /// <summary>
    /// The font configuration's best sans-serif font for each language of the chain, without the
    /// files already in it and those it cannot read a character set of. Empty without fontconfig.
    /// </summary>
    public static List<FontFace> Fallbacks(IEnumerable<string> taken)
    {
        var seen = new HashSet<string>(taken);
        var found = new List<FontFace>();
        foreach (var language in Languages)
        {
            var file = Fonts.FontConfig("fc-match", $"-f %{{file}} \"sans-serif:bold:lang={language}\"");
            if (file == null || !FontLocations.Loadable(file) || !File.Exists(file) || !seen.Add(file)) continue;
            var coverage = Coverage.OfFile(file);
            if (coverage != null) found.Add(new FontFace { path = file, coverage = coverage });
        }
        var system = FontLocations.Current;
        if (system != FontLocations.Os.Linux)
            found.AddRange(ByFolder(FontLocations.FallbackCandidates(system, FontLocations.WindowsFonts), seen, File.Exists));
        return found;
    }

    /// <summary>
    /// The fallback fonts found by folder: each existing file once, with the characters the font
    /// configuration reads from it, else those of the script it is there for.
    /// </summary>
    public static List<FontFace> ByFolder(IEnumerable<FontLocations.Fallback> candidates, ISet<string> seen, Func<string, bool> exists)
    {
        var found = new List<FontFace>();
        foreach (var c in candidates)
        {
            if (!FontLocations.Loadable(c.path) || !exists(c.path) || !seen.Add(c.path)) continue;
            found.Add(new FontFace { path = c.path, coverage = Coverage.OfFile(c.path) ?? Coverage.Of(c.ranges) });
        }
        return found;
    }
}
