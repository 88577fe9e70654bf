using CitySmash.Game.Audio;
using CitySmash.Game.Preferences;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.UI;
using CitySmash.Platform;
using CitySmash.Tools;
using CitySmash.Tools.Cli;

namespace CitySmash.Desktop.Cli;

/// <summary>The verbs that run the game: play, a screenshot of a stage, a headless stage, the city as JSON.</summary>
public static class GameVerbs
{
    private static readonly Option size = new("size", "WxH", "the window's size (default 1280x720)");
    private static readonly Option dev = Option.Flag("dev", "developer mode: the developer keys and values");

    public static void Register()
    {
        CommandLine.Register(new("play", "the game: the menu, or with --level straight into a stage",
            [new("level", "N", "go straight into this level's stage"), Option.Flag("autopilot", "with --level: the stage plays itself, the save is left alone"),
                dev, Option.Flag("fullscreen", "start fullscreen"), size], Play, implied: true));
        CommandLine.Register(new("shot", "plays a stage in the window for F frames and writes a screenshot",
        [
            new("level", "N", "the stage's level", required: true),
            new("seed", "S", "the random seed"),
            new("frames", "F", "steps of 1/60 s to play before the screenshot (default 300)"),
            new("car", "C", $"the player's car, {StageBounds.MinCar} to {StageBounds.MaxCar}"),
            Option.Flag("autopilot", "the autopilot steers"),
            new("steer", "left|right", "hold one steering key from the second second on (not with --autopilot)"),
            dev,
            size,
            new("out", "F.png", "the screenshot to write", required: true),
            new("msaa", "auto|on|off", "anti-aliasing (default auto, as the game: on a graphics card, not on a software rasteriser)"),
        ], Shot));
        CommandLine.Register(SimCommand.Verb);
        CommandLine.Register(MapCommand.Verb with
        {
            subs = MapCommand.Verb.subs.Select(s => s.name != "place" ? s : s with { run = (a, o, e) => PlaceInWindow(s, a, o, e) }).ToList(),
        });
        CommandLine.Register(CityCommand.Verb);
    }

    // map place opens the game window, which only this executable has.
    private static int PlaceInWindow(Verb place, ArgReader args, TextWriter stdout, TextWriter stderr)
    {
        MapCommand.openWindow = (scene, register) => DesktopHost.Run(new DesktopOptions { scene = scene, log = stderr, onStart = _ => register() });
        return place.run!(args, stdout, stderr);
    }

    private static int Play(ArgReader r, TextWriter stdout, TextWriter stderr)
    {
        r.NoWords();
        var given = r.GetSize("size");
        var size = given ?? (DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        var level = r.GetInt("level", StageBounds.MinLevel, StageBounds.MaxLevel);
        var autopilot = r.Has("autopilot");
        if (autopilot && !level.HasValue) throw new UsageException("--autopilot needs --level");
        var options = new DesktopOptions
        {
            width = size.w,
            height = size.h,
            sizeGiven = given.HasValue,
            usePreferences = true,
            dev = r.Has("dev"),
            fullscreen = r.Has("fullscreen"),
            log = stderr,
            onStart = _ =>
            {
                if (level.HasValue) StartStage(level.Value, loadSave: !autopilot);
                else GameScenes.Register();
                // A minute idle on the menu plays a demo stage with the autopilot at the wheel.
                AttractMode.driver = Autopilot.Add;
                // A stage that plays itself (a demo, a recording) leaves the player's record alone.
                if (autopilot)
                {
                    SaveManager.demo = true;
                    SampleScene.addDriver = Autopilot.Add;
                }
            },
            scene = level.HasValue ? SceneNames.Stage : SceneNames.Start,
        };
        var replays = WindowReplays.Wire(options);
        var code = DesktopHost.Run(options);
        replays.Finish();
        return code;
    }

    private static int Shot(ArgReader r, TextWriter stdout, TextWriter stderr)
    {
        r.NoWords();
        var level = r.GetInt("level", StageBounds.MinLevel, StageBounds.MaxLevel)!.Value;
        var outPath = r.Get("out")!;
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
        var msaa = r.Get("msaa") switch
        {
            null or "auto" => AntiAliasing.Auto,
            "on" => AntiAliasing.On,
            "off" => AntiAliasing.Off,
            var other => throw new UsageException($"--msaa takes auto, on or off, not '{other}'"),
        };
        return DesktopHost.Run(new DesktopOptions
        {
            msaa = msaa,
            width = size.w,
            height = size.h,
            dev = r.Has("dev"),
            frames = r.GetInt("frames", 1, 1_000_000) ?? 300,
            screenshotPath = Path.GetFullPath(outPath),
            log = stderr,
            // Frame N is the stage after N steps of 1/60 s however fast the window draws, so two shots of
            // one seed and frame show the same moment.
            fixedFrames = () => true,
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
    internal static void StartStage(int level, bool loadSave)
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
