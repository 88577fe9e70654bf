using System.Text.Json;
using CitySmash.Game.City;
using CitySmash.Game.Save;

namespace CitySmash.Tools;

/// <summary>
/// The "pack" and "unpack" command-line verbs: a save record or map record from JSON to its
/// packed text, and a packed text back to the record's JSON.
/// </summary>
public static class PackCommand
{
    public const string PackUsage = "usage: citysmash pack MainSave|MapData --json J";
    public const string UnpackUsage = "usage: citysmash unpack MainSave|MapData TEXT";

    /// <summary>Runs "pack" or "unpack" (the verb given apart from its arguments); returns the exit code.</summary>
    public static int Run(string verb, IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) => verb switch
    {
        "pack" => Pack(args, stdout, stderr),
        "unpack" => Unpack(args, stdout, stderr),
        _ => UsageError(stderr, $"unknown verb \"{verb}\"", PackUsage + Environment.NewLine + UnpackUsage),
    };

    /// <summary>"pack TYPE --json J": prints the packed text.</summary>
    public static int Pack(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Count != 3 || args[1] != "--json") return UsageError(stderr, "pack: unexpected or missing arguments", PackUsage);
        try
        {
            switch (args[0])
            {
                case nameof(MainSave):
                    stdout.WriteLine(ClassPackager.ClassToStringOrNull(RecordJson.FromJson<MainSave>(args[2])));
                    return 0;
                case nameof(MapData):
                    stdout.WriteLine(ClassPackager.ClassToStringOrNull(RecordJson.FromJson<MapData>(args[2])));
                    return 0;
                default:
                    return UsageError(stderr, $"pack: unknown record type \"{args[0]}\"", PackUsage);
            }
        }
        catch (JsonException e)
        {
            stderr.WriteLine($"pack: --json is not a {args[0]} record: {RecordJson.Describe(e)}");
            return 1;
        }
        catch (ClassPackagerException e)
        {
            stderr.WriteLine($"pack: --json does not pack: {e.Message}");
            return 1;
        }
    }

    /// <summary>"unpack TYPE TEXT": prints the record as JSON, or one error line with exit code 1.</summary>
    public static int Unpack(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Count != 2) return UsageError(stderr, "unpack: unexpected or missing arguments", UnpackUsage);
        if (args[0] is not (nameof(MainSave) or nameof(MapData)))
            return UsageError(stderr, $"unpack: unknown record type \"{args[0]}\"", UnpackUsage);
        try
        {
            var json = args[0] == nameof(MainSave)
                ? ToJsonOrNull(ClassPackager.GetClassFromStringOrNull<MainSave>(args[1]))
                : ToJsonOrNull(ClassPackager.GetClassFromStringOrNull<MapData>(args[1]));
            if (json == null)
            {
                stderr.WriteLine("unpack: the text holds no record (it is empty or not a JSON object)");
                return 1;
            }
            stdout.WriteLine(json);
            return 0;
        }
        catch (ClassPackagerException e)
        {
            stderr.WriteLine($"unpack: {e.Message}");
            return 1;
        }
    }

    private static string? ToJsonOrNull<T>(T? record) where T : class => record == null ? null : RecordJson.ToJson(record);

    private static int UsageError(TextWriter stderr, string line, string usage)
    {
        stderr.WriteLine(line);
        stderr.WriteLine(usage);
        return 2;
    }
}
