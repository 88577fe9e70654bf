/*
 * Inspects or replaces the local save file from the command line. Each sub-command's handler
 * passes through Done, which refuses stray words before anything else happens. The two that change
 * data then go through Locked, so their work runs only while this process holds the data
 * directory; path and show take no lock. Failures met along the way are reported through Fail as
 * one line on stderr with exit code 1.
 */
using System.Text.Json;
using CitySmash.Game.Save;
using CitySmash.Platform;
using CitySmash.Tools.Cli;

namespace CitySmash.Tools;

/// <summary>
/// The "save" command-line verb: where the local save file is, its record as JSON, writing a
/// record, and starting over (the games service's saved game too) with the old file kept aside.
/// </summary>
public static class SaveCommand
{
    /// <summary>The verb and its sub-commands.</summary>
    public static readonly Verb Verb = new("save", "the local save file: where it is, its record, writing a record, starting over", [], null)
    {
        subs =
        [
            new("path", "prints where the save file is", [], (a, o, e) => Done(a, () => { o.WriteLine(SaveManager.SavePath); return 0; })),
            new("show", "prints the save file's record as JSON", [], (a, o, e) => Done(a, () => Show(o, e))),
            new("write", "writes a record to the save file", [new("json", "J", "the record as JSON", required: true)],
                (a, o, e) => Done(a, () => Locked("save write", e, () => Write(a.Get("json")!, o, e)))),
            new("reset", "starts over with a fresh record, keeping the old file aside", [], (a, o, e) => Done(a, () => Locked("save reset", e, () => Reset(o, e)))),
        ],
    };

    /// <summary>Runs the verb with its arguments (the verb itself excluded); returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) => Verb.Invoke(args, stdout, stderr);

    /// <summary>
    /// Checks the words before calling the handler, so a command line with stray words is refused
    /// before the lock is taken or a file is touched.
    /// </summary>
    private static int Done(ArgReader args, Func<int> run)
    {
        args.NoWords();
        return run();
    }

    private static int Show(TextWriter stdout, TextWriter stderr)
    {
        var path = SaveManager.SavePath;
        // A missing file and a missing password setting each get their own message here, before
        // any decoding is tried.
        if (!SaveFileStore.Exists(path)) return Fail(stderr, $"save show: no save file at {path}");
        var password = SaveManager.SavePassword();
        if (password == null) return Fail(stderr, $"save show: the {SaveManager.PasswordSetting} setting is missing");
        try
        {
            // Reading and decoding share the try: a SaveFileException is reported as unreadable
            // content, an IOException or UnauthorizedAccessException as a file that could not be
            // read.
            var record = SaveFileCodec.DecodeRecord(SaveFileStore.Read(path), password);
            stdout.WriteLine(RecordJson.ToJson(record));
            return 0;
        }
        catch (SaveFileException e)
        {
            return Fail(stderr, $"save show: the save file is unreadable: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(stderr, $"save show: the save file could not be read ({e.GetType().Name})");
        }
    }

    /// <summary>
    /// Parses the whole record before touching the save file, so JSON that does not parse leaves
    /// the old save in place. On success it prints the path written.
    /// </summary>
    private static int Write(string json, TextWriter stdout, TextWriter stderr)
    {
        MainSave record;
        try
        {
            record = RecordJson.FromJson<MainSave>(json);
        }
        catch (JsonException e)
        {
            return Fail(stderr, $"save write: --json is not a save record: {RecordJson.Describe(e)}");
        }
        if (!SaveManager.WriteLocalFile(record, out var error)) return Fail(stderr, $"save write: the file was not written: {error}");
        stdout.WriteLine(SaveManager.SavePath);
        return 0;
    }

    private static int Reset(TextWriter stdout, TextWriter stderr)
    {
        // The games service goes first: if its saved game cannot be started over, the local file
        // is left untouched. SavedGameReset has already written its own error line, so nothing is
        // added here.
        if (!SavedGameReset.Run(stdout, stderr)) return 1;
        var path = SaveManager.SavePath;
        if (!SaveManager.ResetLocalFile(out var aside, out var error))
            return Fail(stderr, $"save reset: the save file is as it was, the new one was not written: {error}");
        if (aside != null) stdout.WriteLine($"kept the old save file as {aside}");
        stdout.WriteLine(path);
        return 0;
    }

    /// <summary>Runs a write while holding the data directory, which a running game holds for itself.</summary>
    private static int Locked(string verb, TextWriter stderr, Func<int> write)
    {
        var dir = Application.persistentDataPath;
        DataDirectoryLock? held;
        try
        {
            held = DataDirectoryLock.Take(dir, DataDirectoryLock.ToolWait);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(stderr, $"{verb}: the data directory {dir} cannot be used ({e.GetType().Name})");
        }
        // Null means the lock was not obtained, as opposed to the exceptions above, which mean the
        // directory itself could not be used.
        if (held == null) return Fail(stderr, $"{verb}: {DataDirectoryLock.HeldLine(dir)}; close it and try again");
        // The lock is released only after the write has returned or thrown, so it covers the whole
        // change.
        using (held) return write();
    }

    /// <summary>
    /// Returns the exit code so that callers can report and leave in one statement.
    /// </summary>
    private static int Fail(TextWriter stderr, string line)
    {
        stderr.WriteLine(line);
        return 1;
    }
}
