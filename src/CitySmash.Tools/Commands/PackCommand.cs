using System.Text.Json;
using CitySmash.Game.City;
using CitySmash.Game.Save;
using CitySmash.Tools.Cli;

namespace CitySmash.Tools;

/// <summary>
/// The "pack" and "unpack" command-line verbs: a save record or map record from JSON to its
/// packed text, and a packed text back to the record's JSON.
/// </summary>
public static class PackCommand
{
    private const string Types = nameof(MainSave) + "|" + nameof(MapData);

    /// <summary>The "pack" verb.</summary>
    public static readonly Verb PackVerb = new("pack", "packs a record from JSON into its text form",
        [new("json", "J", "the record as JSON", required: true)], Pack, words: Types);

    /// <summary>The "unpack" verb.</summary>
    public static readonly Verb UnpackVerb = new("unpack", "unpacks a record's text and prints it as JSON", [], Unpack, words: Types + " TEXT");

    /// <summary>Runs "pack" or "unpack" (the verb given apart from its arguments); returns the exit code.</summary>
    public static int Run(string verb, IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (verb == PackVerb.name) return PackVerb.Invoke(args, stdout, stderr);
        if (verb == UnpackVerb.name) return UnpackVerb.Invoke(args, stdout, stderr);
        stderr.WriteLine($"citysmash: unknown verb \"{verb}\"");
        stderr.WriteLine($"usage: citysmash {PackVerb.Usage()} | {UnpackVerb.Usage()}");
        return 2;
    }

    private static string RecordType(ArgReader args, int count)
    {
        var type = args.Exactly(count, count == 1 ? "the record type is missing" : "the record type and its text are needed")[0];
        if (type is not (nameof(MainSave) or nameof(MapData))) throw new UsageException($"unknown record type \"{type}\"");
        return type;
    }

    /// <summary>"pack TYPE --json J": prints the packed text.</summary>
    private static int Pack(ArgReader args, TextWriter stdout, TextWriter stderr)
    {
        var type = RecordType(args, 1);
        var json = args.Get("json")!;
        try
        {
            stdout.WriteLine(type == nameof(MainSave)
                ? ClassPackager.ClassToStringOrNull(RecordJson.FromJson<MainSave>(json))
                : ClassPackager.ClassToStringOrNull(RecordJson.FromJson<MapData>(json)));
            return 0;
        }
        catch (JsonException e)
        {
            stderr.WriteLine($"pack: --json is not a {type} record: {RecordJson.Describe(e)}");
            return 1;
        }
        catch (ClassPackagerException e)
        {
            stderr.WriteLine($"pack: --json does not pack: {e.Message}");
            return 1;
        }
    }

    /// <summary>"unpack TYPE TEXT": prints the record as JSON, or one error line with exit code 1.</summary>
    private static int Unpack(ArgReader args, TextWriter stdout, TextWriter stderr)
    {
        var type = RecordType(args, 2);
        var text = args.Words[1];
        try
        {
            var json = type == nameof(MainSave)
                ? ToJsonOrNull(ClassPackager.GetClassFromStringOrNull<MainSave>(text))
                : ToJsonOrNull(ClassPackager.GetClassFromStringOrNull<MapData>(text));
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
}
