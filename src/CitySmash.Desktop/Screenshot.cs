using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>Writes the frame being drawn to a PNG.</summary>
internal static class Screenshot
{
    public static bool Capture(string path, TextWriter log)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.WriteLine($"citysmash: cannot write the screenshot {full} ({e.Message})");
            return false;
        }
        // What is still queued in the batch belongs in the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var written = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!written) log.WriteLine($"citysmash: cannot write the screenshot {full}");
        return written;
    }
}
