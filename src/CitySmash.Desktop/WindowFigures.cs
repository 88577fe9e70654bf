using System.Diagnostics;
using System.Globalization;
using System.Reflection.PortableExecutable;
using CitySmash.Desktop.Cli;
using CitySmash.Game.Preferences;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using CitySmash.Tools;
using CitySmash.Tools.Cli;
using Raylib_cs;
using Figure = CitySmash.Tools.BenchRunner.Figure;
using Tags = CitySmash.Game.Tags;

namespace CitySmash.Desktop;

/// <summary>
/// The figures measured in a window, all in one run: a stage played uncapped and capped, the same
/// view drawn alone, the draw bench, the first stage and the first menu frame of fresh processes,
/// and resident memory over stage reloads. Frame rates are medians (one over the median frame).
/// The engine's figures are drawn without multisampling, which a software rasteriser pays for in
/// every pixel; one more figure gives the stage with it. The first stage opens its window as the game
/// does by default (anti-aliasing AUTO: multisampled on a graphics card, not on a software rasteriser).
/// </summary>
public static class WindowFigures
{
    public const int Level = 40;
    public const int Seed = 5;
    private const int LandingLimit = 400;
    private const int WarmFrames = 120;
    private const int MeasuredFrames = 600;
    private const int SceneFrames = 300;
    private const int Launches = 5;
    private const double Budget = 1000.0 / 60.0;

    /// <summary>Measures every window figure; a part that cannot run is left out with a line on <paramref name="log"/>.</summary>
    public static List<Figure> Measure(TextWriter log)
    {
        var figures = new List<Figure>();
        figures.AddRange(Stage(log));
        var draw = DesktopBench.Measure(TextWriter.Null, msaa: false);
        if (draw.HasValue) figures.Add(new("window: 2,500-box draw bench, median", draw.Value, "fps", "stage fps / this >= 1.5", "window.drawbench.fps"));
        var first = FirstStageWorst(log);
        if (first.HasValue)
            figures.Add(new($"window: worst frame of a process's first stage (stage {Level}), first 10 s after landing, default anti-aliasing", first.Value, "ms", "<= 25 ms", "window.firstStage.worstMs"));
        figures.AddRange(Start(log));
        var growth = ReloadGrowth(log);
        if (growth.HasValue)
            figures.Add(ReloadFigure(growth.Value));
        // Last of this process's windows: Raylib keeps a window's flags for the windows after it.
        var smooth = StageWithMsaa(log);
        if (smooth.HasValue) figures.Add(new($"window: stage {Level} played uncapped with 4x MSAA, median", smooth.Value, "fps", "reference"));
        return figures;
    }

    private static DesktopOptions StageOptions(TextWriter log, AntiAliasing msaa = AntiAliasing.Off) => new()
    {
        log = log,
        msaa = msaa,
        width = DesktopHost.DefaultWidth,
        height = DesktopHost.DefaultHeight,
        onStart = _ =>
        {
            Platform.Random.InitState(Seed);
            GameVerbs.StartStage(Level, loadSave: false);
            SampleScene.addDriver = Autopilot.Add;
        },
        scene = SceneNames.Stage,
    };

    /// <summary>The player's car once it has landed (or null while it falls).</summary>
    private static CarParentScript? Landed(int frame)
    {
        var car = GameObject.FindWithTag(Tags.Player)?.GetComponent<CarParentScript>();
        return car != null && (car.isGameStart || frame >= LandingLimit) ? car : null;
    }

    /// <summary>
    /// Stage <see cref="Level"/> under the autopilot: uncapped, then the same view drawn alone, then
    /// capped at 60. The stage cannot end meanwhile: the car is no prize for the police and the
    /// clear and time-out are not listened to.
    /// </summary>
    private static IEnumerable<Figure> Stage(TextWriter log)
    {
        using var window = DesktopWindow.TryOpen(StageOptions(log), log, uncapped: true);
        if (window == null) return [];
        var game = new List<double>();
        var scene = new List<double>();
        var capped = new List<double>();
        var phase = 0;
        var phaseStart = 0;
        var skipped = false;
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        window.Loop(frame =>
        {
            var now = clock.Elapsed.TotalMilliseconds;
            var interval = now - last;
            last = now;
            switch (phase)
            {
                case 0:
                    var car = Landed(frame);
                    if (car == null) return false;
                    car.gameObject.tag = "Untagged";
                    var progress = DestroyProgressSystem.instance;
                    if (progress != null) progress.clearEvent = progress.failEvent = null;
                    phase = 1;
                    phaseStart = frame;
                    return false;
                case 1:
                    if (frame - phaseStart < WarmFrames) return false;
                    phase = 2;
                    phaseStart = frame;
                    return false;
                case 2:
                    game.Add(interval);
                    if (game.Count < MeasuredFrames) return false;
                    window.sceneOnly = true;
                    phase = 3;
                    return false;
                case 3:
                    // The first frame drawn alone was timed from a stepped one.
                    if (!skipped) { skipped = true; return false; }
                    scene.Add(interval);
                    if (scene.Count <= SceneFrames) return false;
                    window.sceneOnly = false;
                    window.uncapped = false;
                    phase = 4;
                    return false;
                default:
                    capped.Add(window.lastWorkMs);
                    return capped.Count > MeasuredFrames;
            }
        });
        if (capped.Count > 0) capped.RemoveAt(0); // the switch to the cap
        if (game.Count == 0 || scene.Count == 0 || capped.Count == 0)
        {
            log.WriteLine("window figures: the stage did not run its measured frames");
            return [];
        }
        var over = capped.Count(ms => ms > Budget) * 100.0 / capped.Count;
        return
        [
            new($"window: stage {Level} played uncapped (autopilot), median", 1000.0 / BenchRunner.Median(game), "fps", ">= 1.5 x draw bench", "window.stage40.fps"),
            new($"window: stage {Level}, the same view drawn alone (no step, no UI), median", 1000.0 / BenchRunner.Median(scene), "fps", "stage fps / this >= 0.9", "window.stage40.sceneFps"),
            new($"window: stage {Level} capped at 60, frames whose work is over 16.7 ms", over, "%", "<= 1 %", "window.stage40.overBudgetPct"),
        ];
    }

    /// <summary>The stage's uncapped frame rate with multisampled edges, as the game opens its window on a graphics card.</summary>
    private static double? StageWithMsaa(TextWriter log)
    {
        using var window = DesktopWindow.TryOpen(StageOptions(log, AntiAliasing.On), log, uncapped: true);
        if (window == null) return null;
        var frames = new List<double>();
        var start = -1;
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        window.Loop(frame =>
        {
            var now = clock.Elapsed.TotalMilliseconds;
            var interval = now - last;
            last = now;
            if (start < 0)
            {
                if (Landed(frame) != null) start = frame;
                return false;
            }
            if (frame - start > WarmFrames) frames.Add(interval);
            return frames.Count >= SceneFrames;
        });
        return frames.Count > 0 ? 1000.0 / BenchRunner.Median(frames) : null;
    }

    /// <summary>A fresh process plays its first stage; the worst frame's work after landing, in ms.</summary>
    private static double? FirstStageWorst(TextWriter log)
    {
        var (line, _) = Launch(log, "worst ", "windowbench", "first-stage");
        return line != null && line.StartsWith("worst ", StringComparison.Ordinal)
            ? double.Parse(line.AsSpan(6), CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// Launch to the menu's first frame on screen, against launch to the usage text (no window) and
    /// to a bare window's first frame (the window system and the GL driver's start, which the game
    /// cannot shorten). All three launch this executable, so the names say how its code is compiled:
    /// the player's build (./play, the README's) is ReadyToRun, a plain `dotnet build` is not.
    /// </summary>
    private static IEnumerable<Figure> Start(TextWriter log)
    {
        var menu = new List<double>();
        var usage = new List<double>();
        var window = new List<double>();
        for (int i = 0; i < Launches; i++)
        {
            var (line, ms) = Launch(log, FirstFrameLine, "windowbench", "first-frame");
            if (line == FirstFrameLine) menu.Add(ms);
            var (help, helpMs) = Launch(log, null, "--help");
            if (help != null) usage.Add(helpMs);
            var (bare, bareMs) = Launch(log, FirstFrameLine, "windowbench", "bare-window");
            if (bare == FirstFrameLine) window.Add(bareMs);
        }
        if (menu.Count == 0) return [];
        var build = BuildKind();
        var figures = new List<Figure>
        {
            new($"launch to the menu's first frame on screen ({build} build), median of {menu.Count}", BenchRunner.Median(menu), "ms", "<= 6 x a hello-world", "start.firstFrameMs"),
        };
        if (usage.Count > 0) figures.Add(new($"launch to the usage text (no window, {build} build), median of {usage.Count}", BenchRunner.Median(usage), "ms", "reference"));
        if (window.Count > 0)
            figures.Add(new($"launch to a bare window's first frame (no game: the window and GL start alone), median of {window.Count}", BenchRunner.Median(window), "ms", "reference"));
        return figures;
    }

    /// <summary>How this executable's code is compiled: "ReadyToRun" (ahead of time), "JIT-compiled", or "single-file" (a player's published copy).</summary>
    internal static string BuildKind()
    {
        var assembly = Path.Combine(AppContext.BaseDirectory, "citysmash.dll");
        if (!File.Exists(assembly)) return "single-file";
        using var pe = new PEReader(File.OpenRead(assembly));
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 } ? "ReadyToRun" : "JIT-compiled";
    }

    private const string FirstFrameLine = "first frame";

    /// <summary>Starts this executable with the arguments; its first line of output (or the first starting with <paramref name="expect"/>) and the milliseconds until it came.</summary>
    private static (string? line, double ms) Launch(TextWriter log, string? expect, params string[] args)
    {
        var exe = Environment.ProcessPath;
        if (exe == null) return (null, 0);
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The executable may be the dotnet host running citysmash.dll.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "citysmash.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info);
        if (p == null) return (null, 0);
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // The game's own log lines may come first.
        string? line;
        do line = p.StandardOutput.ReadLine();
        while (line != null && expect != null && !line.StartsWith(expect, StringComparison.Ordinal));
        var ms = clock.Elapsed.TotalMilliseconds;
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) p.Kill(entireProcessTree: true);
        if (line == null) log.WriteLine($"window figures: '{string.Join(' ', args)}' printed nothing (exit {(p.HasExited ? p.ExitCode : -1)})");
        return (line, ms);
    }

    /// <summary>Resident memory after 100 loads of the stage against after 10, as growth in percent.</summary>
    private static double? ReloadGrowth(TextWriter log)
    {
        const int framesPerLoad = 4;
        using var window = DesktopWindow.TryOpen(StageOptions(log), log, uncapped: true);
        if (window == null) return null;
        long at10 = 0, at100 = 0;
        var loads = 1;
        window.Loop(frame =>
        {
            if (frame == 0 || frame % framesPerLoad != 0) return false;
            if (loads == 10) at10 = Resident();
            if (loads == 100)
            {
                at100 = Resident();
                return true;
            }
            loads++;
            SceneManager.LoadScene(SceneNames.Stage);
            return false;
        });
        if (at10 == 0 || at100 == 0)
        {
            log.WriteLine("window figures: the reloads did not finish");
            return null;
        }
        return (at100 / (double)at10 - 1.0) * 100.0;
    }

    private static Figure ReloadFigure(double growth) =>
        new("window: resident memory after 100 stage reloads against after 10", growth, "%", "<= 5 %", "memory.reload100.growthPct");

    private static long Resident()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    // ---- the parts a fresh process runs ------------------------------------------------------------

    /// <summary>The parts <see cref="RunPart"/> runs.</summary>
    public const string Parts = "first-stage|first-frame|stage|drawbench|bare-window|reload";

    /// <summary>Runs one part in this process and prints its one line; returns the exit code.</summary>
    public static int RunPart(string part, TextWriter output) => part switch
    {
        "first-stage" => FirstStagePart(output),
        "first-frame" => FirstFramePart(output),
        "stage" => Print(Stage(output), output),
        "drawbench" => DesktopBench.Measure(output, msaa: false).HasValue ? 0 : 1,
        "bare-window" => BareWindowPart(output),
        "reload" => ReloadGrowth(output) is { } growth ? Print([ReloadFigure(growth)], output) : 1,
        _ => throw new UsageException($"no part '{part}' ({Parts})"),
    };

    private static int Print(IEnumerable<Figure> figures, TextWriter output)
    {
        foreach (var f in figures) output.WriteLine(FormattableString.Invariant($"{f.id ?? f.name}: {f.value:0.###} {f.unit}"));
        return 0;
    }

    private static int FirstStagePart(TextWriter output)
    {
        // As the game starts a stage from the command line, with its default anti-aliasing.
        var options = StageOptions(TextWriter.Null, AntiAliasing.Auto);
        DesktopHost.StartEarlyWork();
        using var window = DesktopWindow.TryOpen(options, TextWriter.Null);
        if (window == null) return 1;
        var start = -1;
        var worst = 0.0;
        window.Loop(frame =>
        {
            if (start < 0)
            {
                if (Landed(frame) != null) start = frame;
                return false;
            }
            worst = Math.Max(worst, window.lastWorkMs);
            return frame - start >= MeasuredFrames;
        });
        output.WriteLine(FormattableString.Invariant($"worst {worst:0.00}"));
        return 0;
    }

    private static int FirstFramePart(TextWriter output)
    {
        // As the game starts: the menu, the log file, the saved record.
        var options = new DesktopOptions
        {
            log = TextWriter.Null,
            openLogFile = true,
            onStart = _ => GameScenes.Register(),
            scene = SceneNames.Start,
        };
        DesktopHost.StartEarlyWork();
        using var window = DesktopWindow.TryOpen(options, TextWriter.Null);
        if (window == null) return 1;
        window.Loop(frame =>
        {
            if (frame != 1) return false;
            output.WriteLine(FirstFrameLine);
            output.Flush();
            return true;
        });
        return 0;
    }

    /// <summary>
    /// A window opened as the game's default opens its own where it does not multisample (a software
    /// rasteriser, or a first start anywhere), one cleared frame shown, and nothing else: the floor
    /// under the first menu frame.
    /// </summary>
    private static int BareWindowPart(TextWriter output)
    {
        if (DisplayProbe.Problem() != null) return 1;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        RaylibLog.SendTo(Console.Error);
        RaylibLog.WhileOpening(problem =>
        {
            Console.Error.WriteLine($"citysmash: cannot draw: {problem}");
            Environment.Exit(1);
        });
        Raylib.InitWindow(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, DesktopHost.Title);
        RaylibLog.WhileOpening(null);
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        output.WriteLine(FirstFrameLine);
        output.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
