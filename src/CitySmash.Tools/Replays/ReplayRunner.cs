using System.Globalization;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Platform;

namespace CitySmash.Tools.Replays;

/// <summary>
/// Plays replays headless and checks them. Each run has a runtime of its own, so replays may be
/// played side by side on any threads.
/// </summary>
public static class ReplayRunner
{
    /// <summary>
    /// Plays the replay's stage for its frames with its steering fed in where the stage reads it,
    /// and returns what the run came to.
    /// </summary>
    public static SimResult Run(Replay replay) => Run(replay, events: null);

    /// <summary>As <see cref="Run(Replay)"/>, writing the run's events to <paramref name="events"/> as sim does.</summary>
    public static SimResult Run(Replay replay, TextWriter? events)
    {
        ArgumentNullException.ThrowIfNull(replay);
        return SimCommand.Play(replay.level, replay.seed, replay.car, checked((int)replay.frames), replay.autopilot, events,
            prepare: () => SteeringTape.Play(replay.steering).Attach());
    }

    /// <summary>
    /// Gets the current runtime ready to play the replay when its stage loads, as <see cref="Run"/>
    /// plays it: a window that loads the stage next shows the recorded run.
    /// </summary>
    public static void Prepare(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        HeadlessStage.Prepare(replay.level, replay.seed, replay.car, replay.autopilot, quiet: true);
        SteeringTape.Play(replay.steering).Attach();
    }

    /// <summary>A runtime of its own with the replay's stage loaded and ready to step (not entered): a replay watched in the game's window.</summary>
    public static Runtime OpenStage(Replay replay, int screenWidth, int screenHeight)
    {
        var runtime = new Runtime { screenWidth = screenWidth, screenHeight = screenHeight };
        using (runtime.Enter())
        {
            Prepare(replay);
            runtime.LoadSceneNow(SceneNames.Stage);
            SampleScene.addDriver = null;
        }
        return runtime;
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
    public static string Describe(EndReason? end, long endFrame, int destroyed, long stars, ulong? hash) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{(end.HasValue ? $"{end.Value.Label()} at frame {endFrame}" : "no end")}, {destroyed} smashed, {stars} stars{(hash.HasValue ? ", hash " + ReplayFile.Hex(hash.Value) : "")}");

    /// <summary>The replayed run's summary in the same words.</summary>
    public static string Describe(SimResult r) => Describe(r.end, r.endFrame, r.destroyed, r.starsAdded, r.hash);
}
