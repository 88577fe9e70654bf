using System.Globalization;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using CitySmash.Tools.Cli;
using CitySmash.Tools.Replays;
using Tags = CitySmash.Game.Tags;

namespace CitySmash.Desktop.Cli;

/// <summary>
/// <c>citysmash replay FILE [--out F.png] [--speed K]</c>: plays a replay file in the window, on
/// the fixed clock at K times the pace, a second and a half past its last frame (paused frames not
/// counted), and says whether it came to what was recorded.
/// </summary>
public static class ReplayVerb
{
    public static void Register() =>
        CommandLine.Register(new("replay", "plays a replay file in the window (K times the pace) and writes its last frame",
        [
            new("out", "F.png", "write the last frame here"),
            new("speed", "K", "game frames per drawn frame, above 0 and up to 16 (default 1; 2 is double pace)"),
            new("size", "WxH", "the window's size (default 1280x720)"),
        ], Run, words: "FILE"));

    private static int Run(ArgReader r, TextWriter stdout, TextWriter stderr)
    {
        if (r.Words.Count != 1) throw new UsageException("give one replay file");
        var path = r.Words[0];
        var size = r.GetSize("size") ?? (DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        var speed = 1.0;
        if (r.Get("speed") is { } text
            && (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out speed) || !(speed is > 0 and <= 16)))
            throw new UsageException($"--speed takes a pace above 0 and up to 16, not '{text}'");

        Replay replay;
        try
        {
            replay = ReplayStore.Load(path);
        }
        catch (ReplayFormatException e)
        {
            stderr.WriteLine($"citysmash replay: {path}: {e.Message}");
            return 1;
        }

        (EndReason? end, long endFrame, int destroyed, long stars)? seen = null;
        CarParentScript? car = null;
        var code = DesktopHost.Run(new DesktopOptions
        {
            width = size.w,
            height = size.h,
            log = stderr,
            screenshotPath = r.Get("out") is { } o ? Path.GetFullPath(o) : null,
            onStart = _ =>
            {
                ReplayRunner.Prepare(replay);
                // Its pause menu's way out ends the replay.
                StagePause.stopReplay = Application.Quit;
            },
            scene = SceneNames.Stage,
            fixedFrames = () => true,
            speed = speed,
            onFrame = (_, frame) =>
            {
                // Only the replayed stage: one a clear goes on to is driven by nobody.
                if (frame != 0) return;
                SampleScene.addDriver = null;
                WindowReplays.Badge("REPLAY");
            },
            afterStep = rt =>
            {
                car ??= GameObject.FindWithTag(Tags.Player)?.GetComponent<CarParentScript>();
                if (seen == null && car?.endReason != null)
                    seen = (car.endReason, rt.frameCount, DestroyProgressSystem.instance?.destroyedPropCount ?? 0, (long)SaveManager.PlayerData.earnStars);
                if (rt.frameCount == replay.frames && seen == null)
                    seen = (null, -1, DestroyProgressSystem.instance?.destroyedPropCount ?? 0, (long)SaveManager.PlayerData.earnStars);
                // Counted in game frames, so a pause does not cut the replay short; the last frame drawn is the screenshot.
                if (rt.frameCount >= replay.frames + WindowReplays.Tail) Application.Quit();
            },
        });
        if (code != 0) return code;

        var recorded = ReplayRunner.Describe(replay.end, replay.endFrame, replay.destroyed, replay.stars, null);
        if (seen is not { } s)
        {
            stdout.WriteLine($"replay of stage {replay.level} stopped before its end ({recorded})");
            return 0;
        }
        var played = ReplayRunner.Describe(s.end, s.endFrame, s.destroyed, s.stars, null);
        if (played == recorded)
        {
            stdout.WriteLine($"replay of stage {replay.level} (seed {replay.seed}, car {replay.car}): {played}, as recorded");
            return 0;
        }
        stderr.WriteLine($"citysmash replay: {path}: the replay does not match its recording: recorded {recorded}; played {played}");
        return 1;
    }
}
