namespace CitySmash.Desktop;

/// <summary>
/// Where the UI fonts are looked for on each system. Linux asks its font configuration and then
/// tries the folders its distributions install to; Windows and macOS have no font configuration
/// to ask, so their usual font folders are tried by file name, each fallback font with the script
/// it is there for.
/// </summary>
internal static class FontLocations
{
    public enum Os { Linux, Windows, MacOS }

    /// <summary>One fallback font file and the characters it is tried for when nothing can read its character set.</summary>
    public sealed record Fallback(string path, (int from, int to)[] ranges);

    // Scripts beyond the first font's, as the chain's fallbacks are there for them.
    private static readonly (int, int)[] chinese = [(0x3000, 0x303F), (0x3400, 0x4DBF), (0x4E00, 0x9FFF), (0xF900, 0xFAFF), (0xFF00, 0xFFEF)];
    private static readonly (int, int)[] japanese = [(0x3000, 0x303F), (0x3040, 0x30FF), (0x31F0, 0x31FF), (0x4E00, 0x9FFF), (0xFF00, 0xFFEF)];
    private static readonly (int, int)[] korean = [(0x1100, 0x11FF), (0x3130, 0x318F), (0xAC00, 0xD7A3)];

    public static Os Current =>
        OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux;

    /// <summary>The first font's candidates in the order they are tried, for a system with its folders.</summary>
    public static IReadOnlyList<string> FirstCandidates(Os system, string windowsFonts, string home) => system switch
    {
        Os.Windows =>
        [
            Path.Combine(windowsFonts, "segoeuib.ttf"),
            Path.Combine(windowsFonts, "arialbd.ttf"),
            Path.Combine(windowsFonts, "verdanab.ttf"),
            Path.Combine(windowsFonts, "tahomabd.ttf"),
            Path.Combine(windowsFonts, "DejaVuSans-Bold.ttf"),
        ],
        Os.MacOS =>
        [
            Path.Combine(home, "Library/Fonts/DejaVuSans-Bold.ttf"),
            "/Library/Fonts/DejaVuSans-Bold.ttf",
            "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
            "/Library/Fonts/Arial Bold.ttf",
            "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
            "/System/Library/Fonts/Supplemental/Tahoma Bold.ttf",
        ],
        _ =>
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", // Debian, Ubuntu
            "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf", // Fedora
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", // Arch
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf", // openSUSE, Alpine
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
            "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
            "/usr/share/fonts/noto/NotoSans-Bold.ttf",
            "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        ],
    };

    /// <summary>The fallback fonts tried by folder (Windows and macOS), in the chain's order.</summary>
    public static IReadOnlyList<Fallback> FallbackCandidates(Os system, string windowsFonts) => system switch
    {
        Os.Windows =>
        [
            new(Path.Combine(windowsFonts, "Dengb.ttf"), chinese),
            new(Path.Combine(windowsFonts, "simhei.ttf"), chinese),
            new(Path.Combine(windowsFonts, "YuGothB.ttf"), japanese),
            new(Path.Combine(windowsFonts, "malgunbd.ttf"), korean),
        ],
        Os.MacOS =>
        [
            new("/System/Library/Fonts/Supplemental/Arial Unicode.ttf", [.. chinese, .. japanese, .. korean]),
            new("/Library/Fonts/Arial Unicode.ttf", [.. chinese, .. japanese, .. korean]),
            new("/System/Library/Fonts/Supplemental/AppleGothic.ttf", korean),
        ],
        _ => [],
    };

    /// <summary>
    /// Whether the window library can load the file: one font in a TrueType or OpenType file.
    /// A collection (.ttc), as many CJK fonts come, opens as nothing.
    /// </summary>
    public static bool Loadable(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>The first candidate that exists and can be loaded, or null.</summary>
    public static string? FirstExisting(IEnumerable<string> candidates, Func<string, bool> exists)
    {
        foreach (var c in candidates)
            if (Loadable(c) && exists(c)) return c;
        return null;
    }

    public static string WindowsFonts =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows) is { Length: > 0 } w ? w : @"C:\Windows", "Fonts");

    public static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
