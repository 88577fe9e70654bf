using System.Globalization;
using System.Text;
using CitySmash.Platform;

namespace CitySmash.Game.Save;

/// <summary>
/// File handling of the local save: reading regular files only, with a size guard; writing
/// through a temporary file of the writer's own, so a crash or a second writer never leaves a
/// torn save; keeping an unreadable file aside instead of losing it; and clearing the temporary
/// files a killed write left. The save verb and the save benchmark go through it as the game does.
/// </summary>
public static class SaveFileStore
{
    /// <summary>A temporary file is the save's name + ".tmp-" + random hex.</summary>
    public const string TempSuffix = RegularFile.TempSuffix;
    public const string BadInfix = ".bad-";

    /// <summary>The file's text, or a <see cref="SaveFileException"/> when it is not a regular file or too large to be a save.</summary>
    /// <exception cref="IOException">The file could not be opened or read (<see cref="FileNotFoundException"/> when there is none).</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read, or a folder stands at the path.</exception>
    public static string Read(string path)
    {
        try
        {
            return Encoding.ASCII.GetString(RegularFile.Read(path, SaveFileCodec.MaxFileLength));
        }
        catch (InvalidDataException e)
        {
            throw new SaveFileException(e.Message.StartsWith("it is larger", StringComparison.Ordinal)
                ? "the file is larger than any save"
                : "the path is not a regular file", e);
        }
    }

    /// <summary>True when something other than a folder stands at the path (a file, a link, a FIFO).</summary>
    public static bool Exists(string path) => File.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>
    /// Replaces the file with the text as one step: the text goes to a temporary file of its own
    /// in the same folder (made new, so no link is followed and no other writer shares it), is
    /// flushed to the disk and renamed over the old one (a link at the path is replaced, not
    /// followed); then the folder is synced.
    /// </summary>
    public static void WriteAtomically(string path, string text) => Replace(path, Encoding.ASCII.GetBytes(text), keepOldAt: null);

    /// <summary>Replaces the file with the bytes as one step, as the text above.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes) => Replace(path, bytes.ToArray(), keepOldAt: null);

    /// <summary>
    /// As <see cref="WriteAtomically"/>, but the old file is set aside (as <see cref="MoveAside"/>)
    /// only once the new text is safely on the disk, so a failed write leaves the old file in place.
    /// Returns where the old file went, or null when there was none.
    /// </summary>
    public static string? ReplaceKeepingOld(string path, string text, DateTime utcNow) =>
        Replace(path, Encoding.ASCII.GetBytes(text), keepOldAt: utcNow);

    private static string? Replace(string path, byte[] bytes, DateTime? keepOldAt)
    {
        string? aside = null;
        void SetOldAside()
        {
            if (Exists(path)) aside = MoveAside(path, keepOldAt!.Value);
        }
        try
        {
            RegularFile.ReplaceAtomically(path, bytes, beforeRename: keepOldAt.HasValue ? SetOldAside : null,
                fault: writeFault.TryGetValue(out var fault) ? fault : null);
        }
        catch when (aside != null && !Exists(path))
        {
            // The old file goes back where it was when the new one could not take its place.
            try { File.Move(aside, path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        return aside;
    }

    /// <summary>Tests: the error a write of the current runtime meets once its temporary file is made (a full disk).</summary>
    internal static Func<Exception>? simulatedWriteFault
    {
        get => writeFault.Value;
        set => writeFault.Value = value;
    }

    private static readonly RuntimeLocal<Func<Exception>?> writeFault = new();

    /// <summary>Renames the file to "…bad-" + the UTC time (with a counter if that name is taken); returns the new path.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + BadInfix + stamp;
        for (int n = 2; Exists(target); n++) target = path + BadInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, target);
        return target;
    }

    /// <summary>
    /// Deletes the temporary files that failed or killed writes left beside the save (the owner of
    /// the data directory calls it at start, when no write of its own is under way). Returns how
    /// many went.
    /// </summary>
    public static int CleanTemporaryFiles(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return 0;
        int removed = 0;
        foreach (var temp in Directory.EnumerateFiles(dir, Path.GetFileName(full) + TempSuffix + "*"))
            if (TryDelete(temp)) removed++;
        // The name writers used before each had a temporary file of its own.
        if (TryDelete(full + ".tmp")) removed++;
        return removed;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            if (!Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
