namespace CitySmash.Platform;

/// <summary>
/// The debug log of the current runtime: lines go to the console's error stream, to the runtime's
/// log file once opened, and to its listeners. A line written where no runtime is current goes to
/// the error stream alone.
/// </summary>
public static class Debug
{
    public enum Level { Info, Warning, Error }

    private sealed class Sinks : IDisposable
    {
        public readonly object gate = new();
        public TextWriter? console = Console.Error;
        public StreamWriter? file;
        public Action<Level, string>? logged;

        public void Dispose()
        {
            lock (gate)
            {
                file?.Dispose();
                file = null;
            }
        }
    }

    private static readonly RuntimeLocal<Sinks> sinks = new(static () => new Sinks(), disposeWithRuntime: true);

    /// <summary>Where console lines go; the error stream keeps standard output clean for command output.</summary>
    public static TextWriter? console
    {
        get => sinks.Value.console;
        set => sinks.Value.console = value;
    }

    /// <summary>Called for every line, with its level (tests listen here).</summary>
    public static event Action<Level, string>? logged
    {
        add => sinks.Value.logged += value;
        remove => sinks.Value.logged -= value;
    }

    public static void Log(string message) => Write(Level.Info, message);
    public static void LogWarning(string message) => Write(Level.Warning, message);
    public static void LogError(string message) => Write(Level.Error, message);
    public static void LogException(Exception e) => Write(Level.Error, e.ToString());

    /// <summary>Appends every later line to a file (the desktop opens one in the data directory).</summary>
    public static void OpenLogFile(string path)
    {
        var s = sinks.Value;
        lock (s.gate)
        {
            s.file?.Dispose();
            s.file = null;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            s.file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseLogFile() => sinks.Value.Dispose();

    private static void Write(Level level, string message)
    {
        var prefix = level switch { Level.Warning => "warning: ", Level.Error => "error: ", _ => "" };
        if (!sinks.TryGetValue(out var s))
        {
            Console.Error.WriteLine(prefix + message);
            return;
        }
        lock (s.gate)
        {
            s.console?.WriteLine(prefix + message);
            s.file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {prefix}{message}");
        }
        s.logged?.Invoke(level, message);
    }
}
