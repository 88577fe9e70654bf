using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>Writes the frame being drawn to a PNG, or takes its fingerprint.</summary>
internal static unsafe class Screenshot
{
    /// <summary>A fingerprint of the frame being drawn: two frames alike to the pixel give the same one.</summary>
    public static ulong Fingerprint()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new ReadOnlySpan<byte>(image.Data, Raylib.GetPixelDataSize(image.Width, image.Height, image.Format));
            var h = 14695981039346656037UL;
            foreach (var b in bytes) h = (h ^ b) * 1099511628211UL;
            return h;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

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
