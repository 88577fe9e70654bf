using System.Diagnostics;
using System.Globalization;

namespace CitySmash.Platform;

/// <summary>
/// One game at a time per data directory: the game's window holds this lock for as long as it
/// runs, and the tools that write the save take it for their write. The lock is the open file
/// "citysmash.lock" in the directory, held without sharing, so the system lets it go when the
/// holder ends, even when it is killed.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "citysmash.lock";

    /// <summary>How long a tool waits for the directory before it gives up.</summary>
    public static readonly TimeSpan ToolWait = TimeSpan.FromSeconds(2);

    private FileStream? stream;

    /// <summary>The directory this lock holds.</summary>
    public string directory { get; }

    private DataDirectoryLock(string directory, FileStream stream)
    {
        this.directory = directory;
        this.stream = stream;
    }

    /// <summary>Takes the lock of a directory (creating it), or null at once when another holder has it.</summary>
    /// <exception cref="IOException">The directory or its lock file cannot be made or opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The directory may not be written.</exception>
    public static DataDirectoryLock? TryTake(string directory)
    {
        var full = Path.GetFullPath(directory);
        Directory.CreateDirectory(full);
        var path = Path.Combine(full, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        try
        {
            // For a person looking: who holds it. The lock is the open file, not this text.
            var text = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n";
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(text));
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk still locks.
        }
        return new DataDirectoryLock(full, stream);
    }

    /// <summary>Takes the lock, trying again for up to <paramref name="wait"/>; null when it stayed held.</summary>
    public static DataDirectoryLock? Take(string directory, TimeSpan wait)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var taken = TryTake(directory);
            if (taken != null || clock.Elapsed >= wait) return taken;
            Thread.Sleep(50);
        }
    }

    /// <summary>The one line a second start prints when the directory is held.</summary>
    public static string HeldLine(string directory) =>
        $"CitySmash is already running with the data directory {directory}";

    private static bool IsHeldElsewhere(IOException e) =>
        // A sharing or lock violation: EWOULDBLOCK on Linux (11) and on macOS and the BSDs (35), the Windows codes.
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
