namespace CitySmash.Platform;

/// <summary>The debug log: lines go to the console's error stream, to a log file once opened, and to listeners.</summary>
public static class Debug
{
    public enum Level { Info, Warning, Error }

    private static readonly object gate = new();
    private static StreamWriter? file;

    /// <summary>Where console lines go; the error stream keeps standard output clean for command output.</summary>
    public static TextWriter? console { get; set; } = Console.Error;

    /// <summary>Called for every line, with its level (tests listen here).</summary>
    public static event Action<Level, string>? logged;

    public static void Log(string message) => Write(Level.Info, message);
    public static void LogWarning(string message) => Write(Level.Warning, message);
    public static void LogError(string message) => Write(Level.Error, message);
    public static void LogException(Exception e) => Write(Level.Error, e.ToString());

    /// <summary>Appends every later line to a file (the desktop opens one in the data directory).</summary>
    public static void OpenLogFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseLogFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private static void Write(Level level, string message)
    {
        var prefix = level switch { Level.Warning => "warning: ", Level.Error => "error: ", _ => "" };
        lock (gate)
        {
            console?.WriteLine(prefix + message);
            file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {prefix}{message}");
        }
        logged?.Invoke(level, message);
    }
}
