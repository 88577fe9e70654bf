using System.Text;
using CitySmash.Platform;

namespace CitySmash.Game.City;

/// <summary>Reads and writes whole text files (map files).</summary>
public static class HandleTextFile
{
    /// <summary>Creates or overwrites the file and writes the content followed by one line break.</summary>
    public static void WriteString(string path, string content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var writer = new StreamWriter(path, append: false);
        writer.Write(content);
        writer.Write('\n');
    }

    /// <summary>The whole content of a regular file of at most <paramref name="maxLength"/> bytes, as UTF-8 (a leading byte order mark dropped).</summary>
    /// <exception cref="InvalidDataException">The path is not a regular file, or the file is longer than the cap.</exception>
    public static string ReadString(string path, int maxLength)
    {
        var bytes = RegularFile.Read(path, maxLength);
        var text = Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }
}
