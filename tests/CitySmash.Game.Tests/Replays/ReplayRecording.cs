using CitySmash.Game.Stage;
using CitySmash.Platform;
using CitySmash.Tools;
using CitySmash.Tools.Replays;

namespace CitySmash.Game.Tests.Replays;

/// <summary>Records headless runs the ways a run can be steered, for the replay tests.</summary>
public static class ReplayRecording
{
    /// <summary>
    /// How a recorded run is steered: the autopilot, one side held from the first frame, no steering,
    /// or a weave that changes side every few dozen reads (a tap that steers in the recorder's place).
    /// </summary>
    public enum Steering { Autopilot, HoldLeft, HoldRight, None, Weave }

    public static Replay Record(int level, int seed, int car, Steering steering, int? frames = null)
    {
        var tape = SteeringTape.Record();
        var autopilot = steering == Steering.Autopilot;
        var result = SimCommand.Play(level, seed, car, frames, autopilot, prepare: () =>
        {
            tape.Attach();
            if (steering == Steering.HoldLeft) Runtime.Current.input.SetKey(Autopilot.LeftKey, true);
            if (steering == Steering.HoldRight) Runtime.Current.input.SetKey(Autopilot.RightKey, true);
            if (steering == Steering.Weave)
            {
                var reads = 0;
                TouchControlScript.steeringTap = _ => tape.Tap(Weave(reads++));
            }
        });
        return Replay.Of(result, tape.steering, autopilot);
    }

    // Right for 50 reads, none for 20, left for 35, none for 15, and round again.
    private static int Weave(int read) => (read % 120) switch
    {
        < 50 => 1,
        < 70 => 0,
        < 105 => -1,
        _ => 0,
    };

    /// <summary>A copy of the replay with other steering (and everything else kept).</summary>
    public static Replay WithSteering(Replay r, IReadOnlyList<sbyte> steering) => new()
    {
        version = r.version,
        rules = r.rules,
        level = r.level,
        seed = r.seed,
        car = r.car,
        autopilot = r.autopilot,
        frames = r.frames,
        steering = steering,
        end = r.end,
        endFrame = r.endFrame,
        destroyed = r.destroyed,
        stars = r.stars,
        hash = r.hash,
    };
}
