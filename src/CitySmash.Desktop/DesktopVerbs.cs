using CitySmash.Desktop.Cli;

namespace CitySmash.Desktop;

/// <summary>The verbs that open a window: the diagnostic <c>check</c> and, until the game's scenes exist, a bare <c>play</c>.</summary>
public static class DesktopVerbs
{
    public static void Register()
    {
        CommandLine.Register(new("check", "check [--frames N] [--out F.png]",
            "draws a diagnostic scene, prints renderer, GL version and frame rate, writes a screenshot", (a, o, e) =>
            {
                var r = ArgReader.Parse(a, ["frames", "out"], []);
                r.NoWords();
                return DesktopHost.RunCheck(r.GetInt("frames", 1, 1_000_000) ?? 120, r.Get("out"), o);
            }));
        CommandLine.Register(new("drawbench", "drawbench", "the window's drawing benchmark (2500 static and 50 moving boxes)", (a, o, e) =>
        {
            ArgReader.Parse(a, [], []).NoWords();
            return DesktopBench.Run(o);
        }));
        CommandLine.Register(new("windowbench", "windowbench first-stage|first-frame|stage|drawbench",
            "one part of the window figures (the benchmark runs the first two in fresh processes)", (a, o, e) =>
            {
                var r = ArgReader.Parse(a, [], []);
                if (r.Words.Count != 1) throw new UsageException("name one part");
                return WindowFigures.RunPart(r.Words[0], o);
            }));
        if (CommandLine.Verbs.Any(v => v.name == "play")) return;
        CommandLine.Register(new("play", "[play] [--dev] [--fullscreen] [--size WxH]", "the game", (a, o, e) =>
        {
            var r = ArgReader.Parse(a, ["size"], ["dev", "fullscreen"]);
            r.NoWords();
            var size = r.GetSize("size") ?? (DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
            return DesktopHost.Run(new DesktopOptions { width = size.w, height = size.h, dev = r.Has("dev"), fullscreen = r.Has("fullscreen"), log = e });
        }));
    }
}
