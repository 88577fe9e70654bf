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

    /// <summary>The whole content of the file.</summary>
    public static string ReadString(string path)
    {
        using var reader = new StreamReader(path);
        return reader.ReadToEnd();
    }
}
