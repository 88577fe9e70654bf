using System.Globalization;
using CitySmash.Game.Stage;

namespace CitySmash.Tools.Replays;

/// <summary>
/// Plays replays headless and checks them. Each run has a runtime of its own, so replays may be
/// played side by side on any threads.
/// </summary>
public static class ReplayRunner
{
    /// <summary>
    /// Plays the replay's stage for its frames with its steering fed in where the stage reads it,
    /// and returns what the run came to (its events written to <paramref name="events"/>, as sim does).
    /// </summary>
    public static SimResult Run(Replay replay, TextWriter? events = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        return SimCommand.Play(replay.level, replay.seed, replay.car, checked((int)replay.frames), replay.autopilot, events,
            prepare: () => SteeringTape.Play(replay.steering).Attach());
    }

    /// <summary>True when the replayed run came to what the replay says it did: the same stage, end, end frame, smashes, stars and state hash.</summary>
    public static bool Matches(Replay replay, SimResult result)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(result);
        return result.level == replay.level && result.seed == replay.seed && result.car == replay.car
            && result.end == replay.end && result.endFrame == replay.endFrame && result.destroyed == replay.destroyed
            && result.starsAdded == replay.stars && result.hash == replay.hash;
    }

    /// <summary>A summary in words, as a mismatch is reported.</summary>
    public static string Describe(EndReason? end, long endFrame, int destroyed, long stars, ulong hash) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{(end.HasValue ? $"{end.Value.Label()} at frame {endFrame}" : "no end")}, {destroyed} smashed, {stars} stars, hash {ReplayFile.Hex(hash)}");

    /// <summary>The replayed run's summary in the same words.</summary>
    public static string Describe(SimResult r) => Describe(r.end, r.endFrame, r.destroyed, r.starsAdded, r.hash);
}
