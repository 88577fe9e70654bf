using System.Collections.Concurrent;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.Tuning;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;
using Tags = CitySmash.Game.Tags;

namespace CitySmash.Tools.Replays;

/// <summary>
/// Records every stage played in a runtime (the window's game). When a stage is built it draws a
/// seed and seeds the stage with it, restarts the fixed-step clock and starts a steering tape, so
/// the stage plays as a headless one of that seed does; the host steps the recorded stage in
/// frames of exactly 1/60 s (<see cref="isRecording"/>). When the stage ends, the run is played
/// again headless on a pool thread: if it comes to the same end, end frame, smashes and stars, it
/// is kept with the replayed state hash; if not (the window and the headless stage drifted apart)
/// it is not kept and the host logs why.
/// </summary>
public sealed class StageRecorder
{
    private readonly ReplayShelf? shelf;
    private readonly Runtime runtime;
    private readonly ConcurrentQueue<string> warnings = new();
    private readonly ConcurrentQueue<(Replay run, Replay proven)> provenRuns = new();
    private readonly List<Task> checks = new();

    private SteeringTape? tape;
    private int level, seed, car;
    private long startFrame, starsBefore;
    private CarParentScript? player;

    private StageRecorder(Runtime runtime, ReplayShelf? shelf)
    {
        this.runtime = runtime;
        this.shelf = shelf;
    }

    /// <summary>Starts recording the stages of the current runtime, keeping the proven runs on the shelf (none without one).</summary>
    public static StageRecorder Attach(ReplayShelf? shelf)
    {
        var recorder = new StageRecorder(Runtime.Current, shelf);
        SampleScene.beforeBuild = recorder.StageBuilding;
        return recorder;
    }

    /// <summary>True from a stage's build to its end: the host steps these frames by exactly 1/60 s.</summary>
    public bool isRecording => tape != null;

    /// <summary>
    /// The run of the stage now loaded once it has ended, as recorded (null while it plays, and for a
    /// stage not recorded); replaced by its proven copy (with the hash) at the first frame after its check.
    /// </summary>
    public Replay? lastRun { get; private set; }

    /// <summary>How many stages have ended while recorded.</summary>
    public int runsRecorded { get; private set; }

    /// <summary>Called when a run has been proven and kept, with the kept file (on a pool thread).</summary>
    public event Action<Replay, string?>? kept;

    private void StageBuilding()
    {
        tape = null;
        player = null;
        lastRun = null;
        TouchControlScript.steeringTap = null;
        // Developer keys jump levels and steer past the controls: such a stage is not the player's run.
        if (Application.isEditor) return;
        var stage = (int)SaveManager.PlayerData.gameLevel;
        if (stage < 1 || stage > ReplayFile.MaxLevel) return;
        level = stage;
        car = SaveManager.EquippedCar(CarTuning.cars.Length);
        seed = Random.Range(0, int.MaxValue);
        Random.InitState(seed);
        runtime.RestartFixedStepClock();
        startFrame = runtime.frameCount;
        starsBefore = SaveManager.PlayerData.earnStars;
        tape = SteeringTape.Record().Attach();
    }

    /// <summary>Called by the host once after every frame: notices the end of the stage being recorded.</summary>
    public void AfterFrame()
    {
        while (provenRuns.TryDequeue(out var p))
            if (ReferenceEquals(lastRun, p.run)) lastRun = p.proven;
        if (tape == null) return;
        if (runtime.activeSceneName != SceneNames.Stage) return;
        if (player == null || player.destroyed) player = GameObject.FindWithTag(Tags.Player)?.GetComponent<CarParentScript>();
        if (player?.endReason == null) return;

        var frames = runtime.frameCount - startFrame;
        var run = new Replay
        {
            version = GameVersion.Text,
            level = level,
            seed = seed,
            car = car,
            frames = frames,
            steering = tape.steering.ToArray(),
            end = player.endReason,
            endFrame = frames,
            destroyed = DestroyProgressSystem.instance?.destroyedPropCount ?? 0,
            stars = SaveManager.PlayerData.earnStars - starsBefore,
        };
        tape = null;
        TouchControlScript.steeringTap = null;
        lastRun = run;
        runsRecorded++;
        lock (checks)
        {
            checks.RemoveAll(t => t.IsCompleted);
            checks.Add(Task.Run(() => Check(run)));
        }
    }

    private void Check(Replay run)
    {
        try
        {
            var replayed = ReplayRunner.Run(run);
            if (replayed.end != run.end || replayed.endFrame != run.endFrame || replayed.destroyed != run.destroyed || replayed.starsAdded != run.stars)
            {
                warnings.Enqueue($"replay of stage {run.level} not kept: the window's run ended {ReplayRunner.Describe(run.end, run.endFrame, run.destroyed, run.stars, null)}, its replay {ReplayRunner.Describe(replayed)}");
                return;
            }
            var proven = run.WithHash(replayed.hash);
            provenRuns.Enqueue((run, proven));
            var path = shelf?.Keep(proven, DateTime.UtcNow);
            kept?.Invoke(proven, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.Enqueue($"replay of stage {run.level} not kept: {e.Message}");
        }
    }

    /// <summary>Lines for the host's log (a run that could not be kept), taken once each; asked every frame, so none costs nothing.</summary>
    public IReadOnlyList<string> TakeWarnings()
    {
        if (warnings.IsEmpty) return [];
        var taken = new List<string>();
        while (warnings.TryDequeue(out var w)) taken.Add(w);
        return taken;
    }

    /// <summary>Waits for the replay checks still running (the host calls it before it exits).</summary>
    public void WaitForChecks(TimeSpan timeout)
    {
        Task[] running;
        lock (checks) running = checks.ToArray();
        Task.WaitAll(running, timeout);
    }
}
