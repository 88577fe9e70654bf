using CitySmash.Game.UI;
using CitySmash.Platform;
using CitySmash.Tools.Replays;

namespace CitySmash.Desktop.Cli;

/// <summary>
/// The replays of the game in the window: every stage played is recorded (on the fixed clock) and
/// kept in the data directory once its replay has proven it, and WATCH REPLAY on the results plays
/// the stage that just ended over the game, which waits on its results.
/// </summary>
internal sealed class WindowReplays
{
    /// <summary>Frames a watched replay runs on past the run's last frame, so its end is seen.</summary>
    public const int Tail = 90;

    private StageRecorder? recorder;
    private Replay? toWatch;
    private readonly Action watch;

    private WindowReplays() => watch = () => toWatch = recorder?.lastRun;

    /// <summary>The kept runs' files are reported here, when given (from a pool thread).</summary>
    public Action<string>? onKept { get; init; }

    /// <summary>Adds recording and watching to a window's options; call <see cref="Finish"/> once the window has closed.</summary>
    public static WindowReplays Wire(DesktopOptions options, Action<string>? onKept = null)
    {
        var replays = new WindowReplays { onKept = onKept };
        var start = options.onStart;
        options.onStart = rt =>
        {
            start?.Invoke(rt);
            var shelf = new ReplayShelf(Application.persistentDataPath);
            replays.recorder = StageRecorder.Attach(shelf);
            // A games server's proven board takes the best stage reached with a kept clear that proves it.
            if (GamesService.Client is HttpGamesService server) server.proofOf = (score, _) => shelf.ProofOfStageReached(score);
            replays.recorder.kept += (_, path) =>
            {
                if (path != null) replays.onKept?.Invoke(path);
            };
        };
        options.fixedFrames = () => replays.recorder?.isRecording == true;
        var after = options.afterStep;
        options.afterStep = rt =>
        {
            after?.Invoke(rt);
            if (replays.recorder == null) return;
            replays.recorder.AfterFrame();
            foreach (var line in replays.recorder.TakeWarnings()) Debug.LogWarning(line);
            // The results offer the replay of the stage they close, when it was recorded.
            EndUISystem.watchReplay = replays.recorder.lastRun != null ? replays.watch : null;
        };
        options.guest = () =>
        {
            if (replays.toWatch is not { } replay) return null;
            replays.toWatch = null;
            var stage = ReplayRunner.OpenStage(replay, Runtime.Current.screenWidth, Runtime.Current.screenHeight);
            var stopped = false;
            using (stage.Enter())
            {
                Badge("REPLAY   ESC: BACK");
                // Its pause menu's way out returns to the results.
                Game.Stage.StagePause.stopReplay = () => stopped = true;
            }
            return (stage, rt => stopped || rt.frameCount >= replay.frames + Tail);
        };
        return replays;
    }

    /// <summary>Marks the stage being shown as a replay: a label in the bottom-left corner, over the HUD.</summary>
    public static void Badge(string text)
    {
        var canvas = UIBuilder.CreateCanvas("ReplayBadge", EndScreenLayout.SortingOrder + 1);
        var label = UIBuilder.CreateText(canvas, "Label", text, 30f, Anchors.BottomLeft, Anchors.BottomLeft, new System.Numerics.Vector2(200f, 48f),
            new System.Numerics.Vector2(360f, 50f), Game.Tuning.HudTuning.ink, TextAnchor.MiddleLeft);
        label.bold = true;
        label.outlineColor = Game.Tuning.HudTuning.outline;
        label.outlineWidth = 3f;
        label.raycastTarget = false;
    }

    /// <summary>Lets the replay checks still running finish (a run that just ended is kept even when the window closes at once).</summary>
    public void Finish() => recorder?.WaitForChecks(TimeSpan.FromSeconds(15));
}
