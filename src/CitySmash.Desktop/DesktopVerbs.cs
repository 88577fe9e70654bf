/*
 * Fills the shared command-line table with the verbs that open a window. Registering only stores
 * each verb's lambda; when it runs, the lambda checks its words, reads its options and hands over
 * to the host or a benchmark, whose result it returns.
 */
using CitySmash.Desktop.Cli;
using CitySmash.Tools.Cli;

namespace CitySmash.Desktop;

/// <summary>The verbs that open a window: the diagnostic <c>check</c> and, until the game's scenes exist, a bare <c>play</c>.</summary>
public static class DesktopVerbs
{
    public static void Register()
    {
        CommandLine.Register(new("check", "draws a diagnostic scene, prints renderer, GL version and frame rate, writes a screenshot",
            [new("frames", "N", "frames to draw (default 120)"), new("out", "F.png", "write the last frame here")], (r, o, e) =>
            {
                r.NoWords();
                return DesktopHost.RunCheck(r.GetInt("frames", 1, 1_000_000) ?? 120, r.Get("out"), o);
            }));
        CommandLine.Register(new("drawbench", "the window's drawing benchmark (2500 static and 50 moving boxes)", [], (r, o, e) =>
        {
            r.NoWords();
            return DesktopBench.Run(o);
        }));
        CommandLine.Register(new("windowbench", "one part of the window figures (the benchmark runs first-stage, first-frame and bare-window in fresh processes)", [],
            (r, o, e) => WindowFigures.RunPart(r.Exactly(1, "name one part")[0], o), words: WindowFigures.Parts));
        // A "play" registered earlier wins, so call this after any other registration of that
        // verb. The return ends the whole method: a verb added below it would be missing whenever
        // "play" exists.
        if (CommandLine.Verbs.Any(v => v.name == "play")) return;
        CommandLine.Register(new("play", "the game",
            [Option.Flag("dev", "developer mode"), Option.Flag("fullscreen", "start fullscreen"), new("size", "WxH", "the window's size")], (r, o, e) =>
        {
            r.NoWords();
            var size = r.GetSize("size") ?? (DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
            // Preferences stay off here, so no remembered size or fullscreen overrides these
            // options.
            return DesktopHost.Run(new DesktopOptions { width = size.w, height = size.h, dev = r.Has("dev"), fullscreen = r.Has("fullscreen"), log = e });
        }, implied: true));
    }
}
