using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.UI;
using CitySmash.Platform;
using CitySmash.Tools.Cli;

namespace CitySmash.Desktop.Cli;

/// <summary>
/// A scripted run in the window, through the keys a player presses: the menu's start, the
/// tutorial, a stage left alone (paused with the back key for a second and a half on the way: the
/// picture and the clock must hold, and move again after) until it fails, the end screen's "no
/// thanks", the results and back to the menu. Prints one line per step reached and writes the last frame.
/// </summary>
public static class TourVerb
{
    public static void Register() =>
        CommandLine.Register(new("tour", "plays a scripted run in the window: menu, tutorial, stage, end screen, menu",
            [new("out", "F.png", "write the last frame here"), new("size", "WxH", "the window's size (default 1280x720)")], Run));

    private enum Step { Menu, Tutorial, Stage, Pause, Paused, Resumed, Offer, Results, Watching, BackInMenu, Done }

    private static int Run(ArgReader r, TextWriter stdout, TextWriter stderr)
    {
        r.NoWords();
        var size = r.GetSize("size") ?? (DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        var step = Step.Menu;
        var since = 0;
        var released = new List<KeyCode>();
        var doneAt = -1;
        // The picture's fingerprints while paused (a second apart) and after; the clock then.
        ulong? heldFirst = null, heldLast = null, moving = null;
        var clock = "";

        void Tap(Runtime rt, KeyCode key)
        {
            rt.input.SetKey(key, true);
            released.Add(key);
        }

        void Reach(Step next, int frame, string line)
        {
            step = next;
            since = frame;
            stdout.WriteLine($"frame {frame}: {line}");
            stdout.Flush();
        }

        var options = new DesktopOptions
        {
            width = size.w,
            height = size.h,
            log = stderr,
            // Long enough for a whole stage to run out (30 s) and its replay to be watched, with room to spare.
            frames = 60 * 140,
            screenshotPath = r.Get("out") is { } o ? Path.GetFullPath(o) : null,
            onStart = _ => GameScenes.Register(),
            scene = SceneNames.Start,
            onFrame = (rt, frame) =>
            {
                foreach (var k in released) rt.input.SetKey(k, false);
                released.Clear();
                var scene = SceneManager.GetActiveScene().name;
                switch (step)
                {
                    case Step.Menu when scene == SceneNames.Start && frame - since == 90:
                        stdout.WriteLine($"frame {frame}: menu");
                        Tap(rt, KeyCode.Space);
                        Reach(Step.Tutorial, frame, "start touched");
                        break;
                    case Step.Tutorial when StartScene.built?.menu.tutorialCanvas.gameObject.activeInHierarchy == true && frame - since == 60:
                        Tap(rt, KeyCode.Return);
                        Reach(Step.Stage, frame, "tutorial passed");
                        break;
                    // A home that has played before goes from the menu straight to the stage.
                    case Step.Tutorial when SaveManager.PlayerData.isTutorialWatched && StartScene.built?.menu.tutorialCanvas.gameObject.activeInHierarchy != true:
                        Reach(Step.Stage, frame, "tutorial already watched");
                        break;
                    case Step.Stage when scene == SceneNames.Stage && GameObject.FindWithTag(Game.Tags.Player)?.GetComponent<CarParentScript>()?.isGameStart == true:
                        Reach(Step.Pause, frame, $"stage {SaveManager.PlayerData.gameLevel} running");
                        break;
                    case Step.Pause when frame - since == 60:
                        Tap(rt, KeyCode.Escape);
                        Reach(Step.Paused, frame, "back key pressed");
                        break;
                    case Step.Paused when frame - since == 100 && heldFirst != null && heldLast != null:
                        var held = heldFirst == heldLast && StagePause.instance?.isPaused == true && DestroyProgressSystem.instance?.timeLabel == clock;
                        stdout.WriteLine($"frame {frame}: {(held ? "paused, picture and clock held" : "paused, but the picture or the clock moved")} ({clock})");
                        Tap(rt, KeyCode.Escape);
                        Reach(Step.Resumed, frame, "back key pressed again");
                        break;
                    case Step.Resumed when frame - since == 40 && moving != null:
                        stdout.WriteLine($"frame {frame}: {(moving != heldLast && !rt.paused ? "resumed, picture moving" : "not resumed")}");
                        Reach(Step.Offer, frame, "stage playing on");
                        break;
                    case Step.Offer when EndUISystem.instance?.isOfferStanding == true && frame - since > 30:
                        Tap(rt, KeyCode.Backspace);
                        Reach(Step.Results, frame, "continue offered, declined");
                        break;
                    case Step.Results when EndUISystem.instance?.endResult?.activeInHierarchy == true && frame - since == 90:
                        Tap(rt, KeyCode.R);
                        Reach(Step.Watching, frame, "results shown");
                        break;
                    // The frames go to the replay while it shows: the tour's next frame is the results again.
                    case Step.Watching when EndUISystem.instance?.watchButton != null && frame - since > 120:
                        Tap(rt, KeyCode.Space);
                        Reach(Step.BackInMenu, frame, "replay watched");
                        break;
                    case Step.BackInMenu when scene == SceneNames.Start && frame - since > 120:
                        Reach(Step.Done, frame, $"back in the menu with {(long)SaveManager.PlayerData.stars} stars, best stage {SaveManager.PlayerData.highScore}");
                        doneAt = frame;
                        break;
                }
                if (doneAt >= 0 && frame == doneAt + 30) Application.Quit();
            },
            onDrawn = (_, frame) =>
            {
                if (step == Step.Paused && frame - since == 30)
                {
                    heldFirst = Screenshot.Fingerprint();
                    clock = DestroyProgressSystem.instance?.timeLabel ?? "";
                }
                else if (step == Step.Paused && frame - since == 90) heldLast = Screenshot.Fingerprint();
                else if (step == Step.Resumed && frame - since == 30) moving = Screenshot.Fingerprint();
            },
        };
        var replays = WindowReplays.Wire(options, onKept: path =>
        {
            lock (stdout) stdout.WriteLine($"replay kept: {path}");
        });
        var code = DesktopHost.Run(options);
        replays.Finish();
        // The window never ran (no display, the game already running): the host has said why.
        if (code != 0 && step == Step.Menu) return code;
        if (step != Step.Done)
        {
            stderr.WriteLine($"citysmash tour: stopped at step {step}");
            return code == 0 ? 1 : code;
        }
        return code;
    }
}
