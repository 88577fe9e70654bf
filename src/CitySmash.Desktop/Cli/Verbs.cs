using CitySmash.Tools;

namespace CitySmash.Desktop.Cli;

/// <summary>Registers every verb of the executable.</summary>
public static class Verbs
{
    public static void RegisterAll()
    {
        GameVerbs.Register();
        TourVerb.Register();
        DesktopVerbs.Register();
        CommandLine.Register(new("save", "save path | show | write --json J | reset", "the local save file",
            (a, o, e) => SaveCommand.Run(a, o, e)));
        CommandLine.Register(new("pack", "pack MainSave|MapData --json J", "packs a record into its text form",
            (a, o, e) => PackCommand.Pack(a, o, e)));
        CommandLine.Register(new("unpack", "unpack MainSave|MapData TEXT", "unpacks a record's text as JSON",
            (a, o, e) => PackCommand.Unpack(a, o, e)));
        CommandLine.Register(new("bench", "bench [--json]", "the benchmark figures", (a, o, e) =>
        {
            var r = ArgReader.Parse(a, [], ["json"]);
            r.NoWords();
            return BenchRunner.Run(r.Has("json"), o, windowFigures: () =>
            {
                var problem = DisplayProbe.Problem();
                if (problem == null) return WindowFigures.Measure(e);
                e.WriteLine($"window figures skipped: {problem}");
                return [];
            });
        }));
    }
}
