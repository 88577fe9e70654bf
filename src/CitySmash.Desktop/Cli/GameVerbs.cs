using CitySmash.Game.Audio;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Platform;
using CitySmash.Tools;

namespace CitySmash.Desktop.Cli;

/// <summary>The verbs that run the game: play, a screenshot of a stage, a headless stage, the city as JSON.</summary>
public static class GameVerbs
{
    public static void Register()
    {
        CommandLine.Register(new("play", "[play] [--level N] [--dev] [--fullscreen] [--size WxH]", "the game", Play));
        CommandLine.Register(new("shot", "shot --level N [--seed S] [--frames F] [--car C] [--autopilot | --steer left|right] [--dev] [--size WxH] --out F.png",
            "plays a stage in the window for F frames and writes a screenshot", Shot));
        CommandLine.Register(new("sim", "sim --level N [--seed S] [--frames F] [--car C] [--autopilot] [--json]",
            "a headless stage: events as lines, then one summary line", (a, o, e) => SimCommand.Run(a, o, e)));
        CommandLine.Register(new("map", MapCommand.Usage.Replace("usage: citysmash ", ""), "map files and prop lists", (a, o, e) =>
        {
            MapCommand.openWindow = (scene, register) => DesktopHost.Run(new DesktopOptions { scene = scene, log = e, onStart = _ => register() });
            return MapCommand.Run(a, o, e);
        }));
        CommandLine.Register(new("city", "city --level N [--seed S] [--start-scene] --json", "the generated city as JSON",
            (a, o, e) => CityCommand.Run(a, o, e)));
    }

    private static int Play(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var r = ArgReader.Parse(args, ["size", "level"], ["dev", "fullscreen"]);
        r.NoWords();
        var size = r.GetSize("size") ?? (DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        var level = r.GetInt("level", StageBounds.MinLevel, StageBounds.MaxLevel);
        return DesktopHost.Run(new DesktopOptions
        {
            width = size.w,
            height = size.h,
            dev = r.Has("dev"),
            fullscreen = r.Has("fullscreen"),
            log = stderr,
            onStart = _ =>
            {
                if (level.HasValue) StartStage(level.Value, loadSave: true);
                else GameScenes.Register();
            },
            scene = level.HasValue ? SceneNames.Stage : SceneNames.Start,
        });
    }

    private static int Shot(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var r = ArgReader.Parse(args, ["level", "seed", "frames", "out", "size", "car", "steer"], ["autopilot", "dev"]);
        r.NoWords();
        var level = r.GetInt("level", StageBounds.MinLevel, StageBounds.MaxLevel) ?? throw new UsageException("--level is required");
        var outPath = r.Get("out") ?? throw new UsageException("--out is required");
        var size = r.GetSize("size") ?? (DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        var seed = r.GetInt("seed");
        var car = r.GetInt("car", StageBounds.MinCar, StageBounds.MaxCar);
        var autopilot = r.Has("autopilot");
        // Holding one steering key from the second second on shows which way the car turns.
        KeyCode? steer = r.Get("steer") switch
        {
            null => null,
            "left" => KeyCode.A,
            "right" => KeyCode.D,
            var other => throw new UsageException($"--steer takes left or right, not '{other}'"),
        };
        if (steer.HasValue && autopilot) throw new UsageException("--steer and --autopilot cannot go together");
        return DesktopHost.Run(new DesktopOptions
        {
            width = size.w,
            height = size.h,
            dev = r.Has("dev"),
            frames = r.GetInt("frames", 1, 1_000_000) ?? 300,
            screenshotPath = Path.GetFullPath(outPath),
            log = stderr,
            onStart = _ =>
            {
                if (seed.HasValue) CitySmash.Platform.Random.InitState(seed.Value);
                StartStage(level, loadSave: false);
                if (car.HasValue) SaveManager.PlayerData.myCar = car.Value;
                SampleScene.addDriver = autopilot ? Autopilot.Add : null;
            },
            onFrame = (rt, frame) =>
            {
                if (steer.HasValue && frame == 120) rt.input.SetKey(steer.Value, true);
            },
            scene = SceneNames.Stage,
        });
    }

    /// <summary>Gets the stage scene ready at a level: the scenes registered, the save record loaded (or a fresh one), the level set.</summary>
    private static void StartStage(int level, bool loadSave)
    {
        GameScenes.Register();
        if (loadSave && !SaveManager.isLoaded)
        {
            SaveManager.LoadData();
            SaveManager.isLoaded = true;
        }
        SaveManager.PlayerData.gameLevel = level;
        // A stage opened straight from the command line still has its sounds.
        if (EffectSoundManager.instance == null) EffectSoundManager.Create();
    }
}
