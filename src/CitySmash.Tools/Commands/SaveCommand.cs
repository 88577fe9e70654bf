using System.Text.Json;
using CitySmash.Game.Save;
using CitySmash.Platform;

namespace CitySmash.Tools;

/// <summary>
/// The "save" command-line verb: where the local save file is, its record as JSON, writing a
/// record, and starting over with the old file kept aside.
/// </summary>
public static class SaveCommand
{
    public const string Usage = "usage: citysmash save path | show | write --json J | reset";

    /// <summary>Runs the verb with its arguments (the verb itself excluded); returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Count == 0) return UsageError(stderr, "save: missing sub-command");
        switch (args[0])
        {
            case "path" when args.Count == 1:
                stdout.WriteLine(SaveManager.SavePath);
                return 0;
            case "show" when args.Count == 1:
                return Show(stdout, stderr);
            case "write" when args.Count == 3 && args[1] == "--json":
                return Locked("save write", stderr, () => Write(args[2], stdout, stderr));
            case "reset" when args.Count == 1:
                return Locked("save reset", stderr, () => Reset(stdout, stderr));
            case "path" or "show" or "write" or "reset":
                return UsageError(stderr, $"save {args[0]}: unexpected or missing arguments");
            default:
                return UsageError(stderr, $"save: unknown sub-command \"{args[0]}\"");
        }
    }

    private static int Show(TextWriter stdout, TextWriter stderr)
    {
        var path = SaveManager.SavePath;
        if (!SaveFileStore.Exists(path)) return Fail(stderr, $"save show: no save file at {path}");
        var password = SaveManager.SavePassword();
        if (password == null) return Fail(stderr, $"save show: the {SaveManager.PasswordSetting} setting is missing");
        try
        {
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
        var path = SaveManager.SavePath;
        if (!SaveManager.ResetLocalFile(out var aside, out var error))
            return Fail(stderr, $"save reset: nothing changed, the new file was not written: {error}");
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
        if (held == null) return Fail(stderr, $"{verb}: {DataDirectoryLock.HeldLine(dir)}; close it and try again");
        using (held) return write();
    }

    private static int Fail(TextWriter stderr, string line)
    {
        stderr.WriteLine(line);
        return 1;
    }

    private static int UsageError(TextWriter stderr, string line)
    {
        stderr.WriteLine(line);
        stderr.WriteLine(Usage);
        return 2;
    }
}
