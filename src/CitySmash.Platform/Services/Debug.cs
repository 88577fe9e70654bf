using System.Globalization;
using System.Runtime.InteropServices;

namespace CitySmash.Platform;

/// <summary>
/// The debug log of the current runtime: lines go to the console's error stream, to the runtime's
/// log file once opened, and to its listeners. A line written where no runtime is current goes to
/// the error stream alone. The game's log file is one per run (<see cref="OpenRunLog"/>), the last
/// few kept; in it a line repeated back to back is written once with a count, and a run that
/// logs without end stops at <see cref="MaxFileBytes"/>.
/// </summary>
public static class Debug
{
    public enum Level { Info, Warning, Error }

    /// <summary>Run logs kept in the log folder, the new one among them.</summary>
    public const int KeptRunLogs = 5;

    /// <summary>The most one run writes to its log file; what comes after is left out, with one line saying so.</summary>
    public const long MaxFileBytes = 16L << 20;

    public const string RunLogPrefix = "citysmash-";
    public const string RunLogExtension = ".log";

    private sealed class Sinks : IDisposable
    {
        public readonly object gate = new();
        public TextWriter? console = Console.Error;
        public StreamWriter? file;
        public long fileBytes;
        public bool fileFull;
        public string? lastLine;
        public int repeats;
        public Action<Level, string>? logged;
        public List<string>? held;

        public void Dispose()
        {
            lock (gate)
            {
                CloseFile();
            }
        }

        public void CloseFile()
        {
            if (file == null) return;
            FlushRepeats();
            file.Dispose();
            file = null;
        }

        /// <summary>Writes a line to the file, or counts it when it is the one written last.</summary>
        public void ToFile(string line)
        {
            if (file == null && held != null)
            {
                if (held.Count < MaxHeldLines) held.Add($"{Stamp()} {line}");
                return;
            }
            if (file == null || fileFull) return;
            if (line == lastLine)
            {
                repeats++;
                return;
            }
            FlushRepeats();
            lastLine = line;
            Append($"{Stamp()} {line}");
        }

        /// <summary>Writes the lines held until the file opened, after its first line.</summary>
        public void FlushHeld()
        {
            if (held == null) return;
            foreach (var line in held) Append(line);
            held = null;
        }

        private void FlushRepeats()
        {
            if (repeats == 0) return;
            Append($"{Stamp()} … repeated {(repeats == 1 ? "once" : repeats.ToString(CultureInfo.InvariantCulture) + " times")}");
            repeats = 0;
        }

        private void Append(string text)
        {
            if (file == null || fileFull) return;
            if (fileBytes + text.Length + 1 > MaxFileBytes)
            {
                fileFull = true;
                file.WriteLine($"{Stamp()} the log is full ({RegularFile.Size(MaxFileBytes)}); later lines of this run are left out");
                return;
            }
            fileBytes += text.Length + 1;
            try
            {
                file.WriteLine(text);
            }
            catch (IOException)
            {
                // A full disk: the game goes on without its log.
                fileFull = true;
            }
        }

        private static string Stamp() => DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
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

    /// <summary>Appends every later line to a file.</summary>
    public static void OpenLogFile(string path)
    {
        var s = sinks.Value;
        lock (s.gate)
        {
            s.CloseFile();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            Attach(s, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
    }

    /// <summary>
    /// Starts this run's log file in <paramref name="folder"/>: a new file named by the UTC time and
    /// the process, whose first line is <paramref name="header"/>; older run logs beyond the last
    /// <see cref="KeptRunLogs"/> are deleted. Returns the file's path.
    /// </summary>
    public static string OpenRunLog(string folder, string header)
    {
        var s = sinks.Value;
        lock (s.gate)
        {
            s.CloseFile();
            Directory.CreateDirectory(folder);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            var baseName = $"{RunLogPrefix}{stamp}-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}";
            string path;
            FileStream stream;
            for (int n = 1; ; n++)
            {
                path = Path.Combine(folder, baseName + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + RunLogExtension);
                try
                {
                    stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
                    break;
                }
                catch (IOException) when (File.Exists(path) && n < 100)
                {
                }
            }
            Attach(s, stream);
            s.ToFile(header);
            s.FlushHeld();
            PruneRunLogs(folder, path);
            return path;
        }
    }

    private static void Attach(Sinks s, FileStream stream)
    {
        s.file = new StreamWriter(stream) { AutoFlush = true };
        s.fileBytes = 0;
        s.fileFull = false;
        s.lastLine = null;
        s.repeats = 0;
    }

    private static void PruneRunLogs(string folder, string current)
    {
        var older = Directory.GetFiles(folder, RunLogPrefix + "*" + RunLogExtension)
            .Where(p => p != current)
            .Select(p => new FileInfo(p))
            .OrderByDescending(f => f.LastWriteTimeUtc)
            .ThenByDescending(f => f.Name, StringComparer.Ordinal)
            .Skip(KeptRunLogs - 1);
        foreach (var f in older)
        {
            try { f.Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The first line of a run log: the game's version, the system and, when the host knows it, the
    /// renderer.
    /// </summary>
    public static string RunLogHeader(string? renderer) =>
        $"CitySmash {GameVersion.Text} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), "
        + $".NET {Environment.Version}, renderer: {renderer ?? "none"}";

    /// <summary>
    /// Where run logs go: the "logDirectory" setting when set; on Linux and the BSDs
    /// $XDG_STATE_HOME/citysmash, else ~/.local/state/citysmash; on macOS ~/Library/Logs/CitySmash;
    /// on Windows the local application data folder's citysmash\logs.
    /// </summary>
    public static string RunLogFolder()
    {
        var configured = Settings.GetPath("logDirectory");
        if (configured != null) return configured;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "citysmash", "logs");
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Logs", "CitySmash");
        var xdg = Settings.environment("XDG_STATE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "citysmash");
        return Path.Combine(home, ".local", "state", "citysmash");
    }

    /// <summary>
    /// Writes a line the host has already shown on its own output (a missing sound device or
    /// font, a window that cannot draw) to the log file alone. Nothing happens without a log file.
    /// </summary>
    public static void LogToFile(string line)
    {
        if (!sinks.TryGetValue(out var s)) return;
        lock (s.gate) s.ToFile(line);
    }

    /// <summary>True when the current runtime has a log file open.</summary>
    /// <summary>
    /// Keeps the file's lines in memory until the run's log opens (the window opens it once it
    /// knows its renderer, while the scene is already being built), then writes them after its
    /// first line.
    /// </summary>
    public static void HoldLinesUntilLogOpens()
    {
        var s = sinks.Value;
        lock (s.gate) s.held ??= [];
    }

    private const int MaxHeldLines = 1000;

    public static bool hasLogFile => sinks.TryGetValue(out var s) && s.file != null;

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
            s.ToFile(prefix + message);
        }
        s.logged?.Invoke(level, message);
    }
}
