using System.Globalization;
using System.Text.Json;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using CitySmash.Tools.Cli;
using Random = CitySmash.Platform.Random;
using Stopwatch = System.Diagnostics.Stopwatch;
using Tags = CitySmash.Game.Tags;

namespace CitySmash.Tools;

/// <summary>
/// <c>citysmash sim --level N [--seed S] [--frames F] [--car C] [--autopilot] [--json]</c>: plays a
/// stage headless, printing its events as lines and then one summary line (JSON with --json).
/// </summary>
public static class SimCommand
{
    /// <summary>The verb and its options.</summary>
    public static readonly Verb Verb = new("sim", "plays a stage headless: its events as lines, then one summary line",
    [
        new("level", "N", "the stage's level, 1 or more (default 1)"),
        new("seed", "S", "the random seed (default: from the clock)"),
        new("frames", "F", "run exactly F frames (default: until the stage ends)"),
        new("car", "C", "the player's car (default 0)"),
        Option.Flag("autopilot", "the autopilot steers"),
        Option.Flag("json", "the summary as one JSON line"),
    ], Run);

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) => Verb.Invoke(args, stdout, stderr);

    private static int Run(ArgReader args, TextWriter stdout, TextWriter stderr)
    {
        args.NoWords();
        var level = args.GetInt("level", 1) ?? 1;
        var frames = args.GetInt("frames", 0);
        var car = args.GetInt("car") ?? 0;
        var seed = args.GetInt("seed");
        var r = Play(level, seed ?? Environment.TickCount & 0x7fffffff, car, frames, args.Has("autopilot"), stdout);
        if (args.Has("json")) WriteJson(stdout, r);
        else stdout.WriteLine($"level {r.level} seed {r.seed} car {r.car}: {r.endLabel} at frame {r.endFrame}, {r.destroyed}/{r.propCount} smashed, {r.timeLeft} s left, {r.starsAdded} stars, {r.msPerFrame:0.###} ms/frame");
        return 0;
    }

    /// <summary>
    /// Plays one stage. Without a frame count it stops when the stage ends, or a minute after its
    /// time limit; with one it runs exactly that many frames and reports the first end.
    /// </summary>
    public static SimResult Play(int level, int seed, int car, int? frames, bool autopilot, TextWriter? events = null)
    {
        using var host = HeadlessStage.Open(level, seed, car, autopilot, quiet: true);

        long landed = -1, endFrame = -1;
        EndReason? end = null;
        CarParentScript? player = null;
        var progress = (DestroyProgressSystem?)null;
        var limit = frames ?? (DestroyProgressSystem.TimeLimit(level) + 60) * 60 + 600;
        var watch = new Stopwatch();
        long run = 0;
        for (; run < limit; run++)
        {
            watch.Start();
            host.RunFrame();
            watch.Stop();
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
                if (frames == null) { run++; break; }
            }
        }
        return new SimResult(level, seed, car, run, landed, progress?.propCount ?? 0, progress?.destroyedPropCount ?? 0, end, endFrame,
            progress?.GetLeftTime() ?? 0, SaveManager.PlayerData.earnStars, PoliceManager.instance?.requestedCount ?? 0,
            StateHash.Of(host.runtime), run > 0 ? watch.Elapsed.TotalMilliseconds / run : 0);
    }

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
