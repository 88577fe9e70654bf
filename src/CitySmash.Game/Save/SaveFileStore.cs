using System.Globalization;
using System.Text;

namespace CitySmash.Game.Save;

/// <summary>
/// File handling of the local save: reading with a size guard, writing through a temporary file
/// so a crash never leaves a torn save, and keeping an unreadable file aside instead of losing it.
/// The save verb and the save benchmark go through it as the game does.
/// </summary>
public static class SaveFileStore
{
    public const string TempSuffix = ".tmp";
    public const string BadInfix = ".bad-";

    /// <summary>The file's text, or a <see cref="SaveFileException"/> when it is too large to be a save.</summary>
    public static string Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > SaveFileCodec.MaxFileLength) throw new SaveFileException("the file is larger than any save");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return Encoding.ASCII.GetString(bytes);
    }

    /// <summary>
    /// Replaces the file with the text as one step: the text goes to a temporary file in the same
    /// folder, is flushed to the disk, and the temporary file is renamed over the old one.
    /// </summary>
    public static void WriteAtomically(string path, string text) => WriteAtomically(path, Encoding.ASCII.GetBytes(text));

    /// <summary>Replaces the file with the bytes as one step, as the text above.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + TempSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Renames the file to "…bad-" + the UTC time (with a counter if that name is taken); returns the new path.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + BadInfix + stamp;
        for (int n = 2; File.Exists(target); n++) target = path + BadInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, target);
        return target;
    }
}
