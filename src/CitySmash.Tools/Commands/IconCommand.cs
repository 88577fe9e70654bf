/*
 * Writes the game's icon to disk, either as one picture or as a set laid out for an icon theme.
 * Both forms are reduced to one list of path and size pairs, so a single loop does the writing for
 * either.
 */
using System.Globalization;
using CitySmash.Game.UI;
using CitySmash.Tools.Cli;

namespace CitySmash.Tools;

/// <summary>
/// <c>citysmash icon</c>: writes the game's icon as a PNG at one size, or at every size a desktop
/// looks for into an icon theme's folders (DIR/NxN/apps/citysmash.png).
/// </summary>
public static class IconCommand
{
    /// <summary>The icon's file name in a theme.</summary>
    public const string ThemeName = "citysmash.png";

    public static readonly Verb Verb = new("icon", "writes the game's icon as PNG: one size, or every size into an icon theme's folders",
    [
        new("out", "F.png", "write one picture here"),
        new("size", "N", "its width and height in pixels, 1 to 4096 (default 256)"),
        new("theme", "DIR", $"write every size ({string.Join(", ", GameIcon.Sizes)}) as DIR/NxN/apps/{ThemeName}"),
    ], Run);

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) => Verb.Invoke(args, stdout, stderr);

    private static int Run(ArgReader args, TextWriter stdout, TextWriter stderr)
    {
        args.NoWords();
        var outPath = args.Get("out");
        var theme = args.Get("theme");
        // Stays null when the option is absent, so the check against --theme can tell an explicit
        // 256 from the default.
        var size = args.GetInt("size", 1, 4096);
        // True when both are missing or both are given, so exactly one target gets past this
        // point.
        if ((outPath == null) == (theme == null)) throw new UsageException("give either --out or --theme");
        if (theme != null && size != null) throw new UsageException("--size goes with --out; --theme writes every size");
        var files = theme == null
            ? [(outPath!, size ?? 256)]
            : GameIcon.Sizes.Select(s => (Path.Combine(theme, string.Create(CultureInfo.InvariantCulture, $"{s}x{s}"), "apps", ThemeName), s)).ToList();
        // The first file that fails ends the run with exit code 1; pictures already written stay
        // on disk, and their paths are already printed.
        foreach (var (path, s) in files)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                // Creates the missing NxN/apps folders of a theme; a root path has no parent and
                // skips this.
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllBytes(path, GameIcon.Png(s));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"citysmash icon: cannot write {path} ({e.GetType().Name})");
                return 1;
            }
            stdout.WriteLine(path);
        }
        return 0;
    }
}
