using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CitySmash.Platform;

/// <summary>
/// Reads the files a player or a tool can point the game at (the save, map files, the settings)
/// so that nothing but a regular file of a bounded size is read: a FIFO, a socket or a device at
/// the path gives an error at once instead of a hang or an endless read. Also syncs a folder
/// after a rename, so the new name survives a power cut.
/// </summary>
public static partial class RegularFile
{
    /// <summary>
    /// The whole content of the file at <paramref name="path"/>, at most <paramref name="maxLength"/> bytes.
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is at the path.</exception>
    /// <exception cref="InvalidDataException">The path is not a regular file, or the file is longer than the cap.</exception>
    /// <exception cref="IOException">The file could not be opened or read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read (also a folder at the path).</exception>
    public static byte[] Read(string path, int maxLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        using var stream = OpenRead(path);
        if (!stream.CanSeek) throw new InvalidDataException("it is not a regular file");
        var content = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            // The length the file system gives is not trusted: a device reads on past it.
            if (content.Length + n > maxLength) throw new InvalidDataException($"it is larger than {Size(maxLength)}");
            content.Write(chunk, 0, n);
        }
        return content.ToArray();
    }

    /// <summary>A byte count for a message: "1 MiB", "64 KiB", "300 bytes".</summary>
    public static string Size(long bytes) => bytes switch
    {
        >= 1 << 20 when bytes % (1 << 20) == 0 => $"{bytes >> 20} MiB",
        >= 1 << 10 when bytes % (1 << 10) == 0 => $"{bytes >> 10} KiB",
        _ => $"{bytes} bytes",
    };

    private static FileStream OpenRead(string path)
    {
        if (Directory.Exists(path)) throw new UnauthorizedAccessException($"{path} is a folder");
        if (!File.Exists(path)) throw new FileNotFoundException("no such file", path);
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // A plain open of a FIFO waits for a writer; a non-blocking one returns at once, and the
        // stream over it then says it cannot seek.
        int fd = open(path, ReadOnlyNonBlocking);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT) throw new FileNotFoundException("no such file", path);
            if (errno is EACCES or EPERM) throw new UnauthorizedAccessException($"{path} may not be read");
            throw new IOException($"{path} could not be opened (error {errno})", errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>A temporary file is the target's name + ".tmp-" + random hex.</summary>
    public const string TempSuffix = ".tmp-";

    /// <summary>
    /// Replaces the file with the bytes as one step: they go to a temporary file of the writer's
    /// own beside it (made new, so no link is followed and no other writer shares it; with
    /// <paramref name="mode"/> where the system has Unix modes), are flushed to the disk and renamed
    /// over the old file (a link at the path is replaced, not followed); then the folder is synced.
    /// A failure deletes the temporary file and leaves the old one. <paramref name="beforeRename"/>
    /// runs once the bytes are safely on the disk; <paramref name="fault"/> (tests) is thrown once
    /// the temporary file is made, as a full disk would.
    /// </summary>
    public static void ReplaceAtomically(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null, Action? beforeRename = null,
        Func<Exception>? fault = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + TempSuffix + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (mode is { } m && !OperatingSystem.IsWindows()) create.UnixCreateMode = m;
        try
        {
            using (var stream = new FileStream(temp, create))
            {
                if (fault != null) throw fault();
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        SyncFolder(dir);
    }

    /// <summary>
    /// Flushes a folder's entries to the disk (after a file in it was renamed). Best effort: false
    /// where the folder cannot be synced; Windows commits renames without it.
    /// </summary>
    public static bool SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            int fd = open(folder, OperatingSystem.IsLinux() ? 0x80000 : 0);
            if (fd < 0) return false;
            try
            {
                return fsync(fd) == 0;
            }
            finally
            {
                close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private const int ENOENT = 2, EPERM = 1, EACCES = 13;

    // O_RDONLY is 0 everywhere; O_NONBLOCK is 0x800 on Linux and 0x4 on macOS and the BSDs; and
    // O_CLOEXEC, so a process started meanwhile does not inherit the file: 0x80000 on Linux,
    // 0x1000000 on macOS, 0x100000 on FreeBSD.
    private static int ReadOnlyNonBlocking =>
        OperatingSystem.IsLinux() ? 0x800 | 0x80000
        : OperatingSystem.IsMacOS() ? 0x4 | 0x1000000
        : OperatingSystem.IsFreeBSD() ? 0x4 | 0x100000
        : 0x4;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
