using System.Globalization;
using System.Text.Json;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.Tuning;
using CitySmash.Platform;
using CitySmash.Tools.Cli;
using CitySmash.Tools.Replays;
using Random = CitySmash.Platform.Random;
using Stopwatch = System.Diagnostics.Stopwatch;
using Tags = CitySmash.Game.Tags;

namespace CitySmash.Tools;

/// <summary>
/// <c>citysmash sim --level N [--seed S] [--frames F] [--car C] [--autopilot | --steer left|right] [--record FILE] [--json]</c>
/// plays a stage headless, printing its events as lines and then one summary line (JSON with --json);
/// <c>citysmash sim --replay FILE [--json]</c> plays a recorded run again and checks that it comes to
/// what was recorded.
/// </summary>
public static class SimCommand
{
    /// <summary>The verb and its options.</summary>
    public static readonly Verb Verb = new("sim", "plays a stage headless (or a recorded run again): its events as lines, then one summary line",
    [
        new("level", "N", $"the stage's level, {StageBounds.MinLevel} to {StageBounds.MaxLevel} (default 1)"),
        new("seed", "S", "the random seed (default: from the clock)"),
        new("frames", "F", "run exactly F frames (default: until the stage ends)"),
        new("car", "C", $"the player's car, {StageBounds.MinCar} to {StageBounds.MaxCar} (default 0)"),
        Option.Flag("autopilot", "the autopilot steers"),
        new("steer", "left|right", "hold one steering key the whole run (not with --autopilot)"),
        new("record", "FILE", "write the run as a replay file"),
        new("replay", "FILE", "play a replay file again and check it comes to what it recorded (alone, or with --json)"),
        Option.Flag("json", "the summary as one JSON line"),
    ], Run);

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) => Verb.Invoke(args, stdout, stderr);

    private static int Run(ArgReader args, TextWriter stdout, TextWriter stderr)
    {
        args.NoWords();
        var json = args.Has("json");
        var replay = args.Get("replay");
        if (replay != null)
        {
            if (args.Has("level") || args.Has("seed") || args.Has("frames") || args.Has("car") || args.Has("autopilot") || args.Has("steer") || args.Has("record"))
                throw new UsageException("--replay takes the stage, car and steering from its file: give it alone (with --json)");
            return RunReplay(replay, json, stdout, stderr);
        }
        var level = args.GetInt("level") ?? 1;
        var frames = args.GetInt("frames", 0);
        var car = args.GetInt("car") ?? 0;
        StageBounds.Check(level, car);
        var seed = args.GetInt("seed");
        var autopilot = args.Has("autopilot");
        int? steer = args.Get("steer") switch
        {
            null => null,
            "left" => -1,
            "right" => 1,
            var s => throw new UsageException($"--steer takes left or right, not '{s}'"),
        };
        if (steer != null && autopilot) throw new UsageException("--steer and --autopilot cannot go together");
        var record = args.Get("record");
        if (record != null && !Recordable(level, car, frames, stderr)) return 2;

        var tape = record != null ? SteeringTape.Record() : null;
        var r = Play(level, seed ?? Environment.TickCount & 0x7fffffff, car, frames, autopilot, stdout, () =>
        {
            tape?.Attach();
            // Held from the first frame to the last, as a player holding one side of the screen.
            if (steer != null) Runtime.Current.input.SetKey(steer < 0 ? Autopilot.LeftKey : Autopilot.RightKey, true);
        });
        if (json) WriteJson(stdout, r);
        else WriteLine(stdout, r);
        if (tape == null) return 0;
        try
        {
            ReplayStore.WriteFile(record!, ReplayFile.Write(Replay.Of(r, tape.steering, autopilot)));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"sim: cannot write the replay {record}: {e.Message}");
            return 1;
        }
    }

    /// <summary>True when the run can be recorded; otherwise says why.</summary>
    private static bool Recordable(int level, int car, int? frames, TextWriter stderr)
    {
        string? why = null;
        if (level > ReplayFile.MaxLevel) why = $"stages above {ReplayFile.MaxLevel} are not recorded";
        else if (car < 0 || car >= CarTuning.cars.Length) why = $"--car must be 0 to {CarTuning.cars.Length - 1} to be recorded";
        else if (frames is < 1 || frames > ReplayFile.MaxFrames(level)) why = $"a recorded run of stage {level} lasts 1 to {ReplayFile.MaxFrames(level)} frames";
        if (why == null) return true;
        stderr.WriteLine($"sim: {why}");
        return false;
    }

    /// <summary>Plays a replay file and prints its run as sim prints a run; exit 1 when it is not a replay or does not come to what it recorded.</summary>
    private static int RunReplay(string path, bool json, TextWriter stdout, TextWriter stderr)
    {
        Replay replay;
        try
        {
            replay = ReplayStore.Load(path);
        }
        catch (ReplayFormatException e)
        {
            stderr.WriteLine($"sim: {path}: {e.Message}");
            return 1;
        }
        var r = ReplayRunner.Run(replay, stdout);
        if (json) WriteJson(stdout, r);
        else WriteLine(stdout, r);
        if (ReplayRunner.Matches(replay, r)) return 0;
        stderr.WriteLine($"sim: {path}: the replay does not match its recording: recorded {replay.DescribeSummary()}; replayed {ReplayRunner.Describe(r)}");
        return 1;
    }

    private static void WriteLine(TextWriter stdout, SimResult r) =>
        stdout.WriteLine($"level {r.level} seed {r.seed} car {r.car}: {r.endLabel} at frame {r.endFrame}, {r.destroyed}/{r.propCount} smashed, {r.timeLeft} s left, {r.starsAdded} stars, {r.msPerFrame:0.###} ms/frame");

    /// <summary>
    /// Plays one stage. Without a frame count it stops when the stage ends, or a minute after its
    /// time limit; with one it runs exactly that many frames and reports the first end.
    /// <paramref name="beforeFrame"/> (tests) runs before each frame, to press keys; frames in which
    /// the game was paused do not count.
    /// </summary>
    /// <param name="prepare">Runs in the stage's runtime before its first frame (a steering tap, a held key).</param>
    public static SimResult Play(int level, int seed, int car, int? frames, bool autopilot, TextWriter? events = null, Action? prepare = null,
        Action<HeadlessHost>? beforeFrame = null)
    {
        using var host = HeadlessStage.Open(level, seed, car, autopilot, quiet: true);
        prepare?.Invoke();

        long landed = -1, endFrame = -1;
        EndReason? end = null;
        CarParentScript? player = null;
        var progress = (DestroyProgressSystem?)null;
        var limit = frames ?? (DestroyProgressSystem.TimeLimit(level) + 60) * 60 + 600;
        var watch = new Stopwatch();
        long run = 0, held = 0;
        while (run < limit)
        {
            beforeFrame?.Invoke(host);
            var before = host.frame;
            watch.Start();
            host.RunFrame();
            watch.Stop();
            if (host.frame == before)
            {
                // A paused frame: the stage stood still. A pause nobody ends ends the run.
                if (++held > MaxHeldFrames) break;
                continue;
            }
            run++;
            player ??= GameObject.FindWithTag(Tags.Player)?.GetComponent<CarParentScript>();
            progress ??= DestroyProgressSystem.instance;
            if (player == null) continue;
            if (landed < 0 && player.isGameStart)
            {
                landed = host.frame;
                events?.WriteLine($"frame {landed}: landed");
            }
            if (endFrame < 0 && player.endReason != null)
            {
                end = player.endReason;
                endFrame = host.frame;
                events?.WriteLine($"frame {endFrame}: {end.Value.Label()}");
                if (frames == null) break;
            }
        }
        return new SimResult(level, seed, car, run, landed, progress?.propCount ?? 0, progress?.destroyedPropCount ?? 0, end, endFrame,
            progress?.GetLeftTime() ?? 0, SaveManager.PlayerData.earnStars, PoliceManager.instance?.requestedCount ?? 0,
            StateHash.Of(host.runtime), run > 0 ? watch.Elapsed.TotalMilliseconds / run : 0);
    }

    private const int MaxHeldFrames = 1_000_000;

    private static void WriteJson(TextWriter stdout, SimResult r)
    {
        var buffer = new MemoryStream();
        using (var j = new Utf8JsonWriter(buffer))
        {
            j.WriteStartObject();
            j.WriteNumber("level", r.level);
            j.WriteNumber("seed", r.seed);
            j.WriteNumber("car", r.car);
            j.WriteNumber("frames", r.frames);
            j.WriteNumber("landedFrame", r.landedFrame);
            j.WriteNumber("propCount", r.propCount);
            j.WriteNumber("destroyed", r.destroyed);
            j.WriteString("end", r.endLabel);
            j.WriteNumber("endFrame", r.endFrame);
            j.WriteNumber("timeLeft", r.timeLeft);
            j.WriteNumber("starsAdded", r.starsAdded);
            j.WriteNumber("policeSpawned", r.policeSpawned);
            j.WriteString("hash", r.hash.ToString("x16", CultureInfo.InvariantCulture));
            j.WriteNumber("msPerFrame", Math.Round(r.msPerFrame, 4));
            j.WriteEndObject();
        }
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
