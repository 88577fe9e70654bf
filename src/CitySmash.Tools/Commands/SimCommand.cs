using System.Globalization;
using System.Text.Json;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Platform;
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
    public const string Usage = "usage: citysmash sim --level N [--seed S] [--frames F] [--car C] [--autopilot] [--json]";

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        int level = 1, car = 0;
        int? seed = null, frames = null;
        bool autopilot = false, json = false;
        for (int i = 0; i < args.Count; i++)
        {
            int value = 0;
            bool Next() => i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
            switch (args[i])
            {
                case "--level" when Next(): level = value; i++; break;
                case "--seed" when Next(): seed = value; i++; break;
                case "--frames" when Next(): frames = value; i++; break;
                case "--car" when Next(): car = value; i++; break;
                case "--autopilot": autopilot = true; break;
                case "--json": json = true; break;
                default:
                    stderr.WriteLine($"sim: unexpected argument '{args[i]}'");
                    stderr.WriteLine(Usage);
                    return 2;
            }
        }
        try
        {
            StageBounds.Check(level, car);
            if (frames < 0) throw new UsageException("--frames must be 0 or more");
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"sim: {e.Message}");
            stderr.WriteLine(Usage);
            return 2;
        }
        var r = Play(level, seed ?? Environment.TickCount & 0x7fffffff, car, frames, autopilot, stdout);
        if (json) WriteJson(stdout, r);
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
