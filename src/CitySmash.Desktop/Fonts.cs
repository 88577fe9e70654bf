using System.Diagnostics;
using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>
/// The UI font: DejaVu Sans Bold from the system (fonts are not shipped with the game). When it
/// is missing the host says so once and draws with Raylib's small built-in font.
/// </summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled for other sizes.</summary>
    public const int BaseSize = 64;

    private const string DebianPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    public Font font { get; }
    public bool isFallback { get; }
    public string? path { get; }

    public Fonts(TextWriter? log)
    {
        path = Find();
        if (path != null)
        {
            // Latin-1 covers the game's texts; the rest of Unicode is not needed.
            var codepoints = new int[224];
            for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            var loaded = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(loaded) && loaded.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                font = loaded;
                return;
            }
        }
        font = Raylib.GetFontDefault();
        isFallback = true;
        var line = path == null
            ? "warning: DejaVu Sans Bold not found (install fonts-dejavu-core); texts use the small built-in font"
            : $"warning: font {path} could not be loaded; texts use the small built-in font";
        (log ?? Console.Error).WriteLine(line);
    }

    private static string? Find()
    {
        if (File.Exists(DebianPath)) return DebianPath;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", "-f %{file} \"DejaVu Sans:bold\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p == null) return null;
            var found = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return found.Length > 0 && File.Exists(found) && found.Contains("DejaVu", StringComparison.OrdinalIgnoreCase) ? found : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (!isFallback) Raylib.UnloadFont(font);
    }
}
