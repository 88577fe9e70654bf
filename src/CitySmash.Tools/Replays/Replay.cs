using CitySmash.Game.Stage;

namespace CitySmash.Tools.Replays;

/// <summary>
/// One recorded run of a stage: what it was played on (level, seed, car, whether the autopilot was
/// in the scene), the steering the stage read in each of its frames, and what the run came to. A
/// stage is the same every time for these, so the replay proves its summary by being played again.
/// </summary>
public sealed class Replay
{
    /// <summary>The game version that recorded it (<see cref="CitySmash.Platform.GameVersion.Text"/>).</summary>
    public required string version { get; init; }
    /// <summary>The rules number of that version: versions with the same rules play a replay alike.</summary>
    public int rules { get; init; } = ReplayFile.Rules;
    public required int level { get; init; }
    public required int seed { get; init; }
    public required int car { get; init; }
    /// <summary>True when the autopilot was in the stage's scene (it is again when the replay plays, steering nothing).</summary>
    public bool autopilot { get; init; }
    /// <summary>How many frames the recorded run lasted: a replay plays exactly these.</summary>
    public required long frames { get; init; }
    /// <summary>The steering the stage read, one command per read (−1 left, 0 none, 1 right).</summary>
    public required IReadOnlyList<sbyte> steering { get; init; }

    /// <summary>How the run ended, or null for a run that had not ended.</summary>
    public EndReason? end { get; init; }
    /// <summary>The frame in which it ended (−1 when it had not).</summary>
    public long endFrame { get; init; } = -1;
    public int destroyed { get; init; }
    /// <summary>The stars the stage added to the run.</summary>
    public long stars { get; init; }
    /// <summary>The state hash of the runtime after the run's last frame.</summary>
    public ulong hash { get; init; }

    /// <summary>The replay of a run that was just played with the given steering.</summary>
    public static Replay Of(SimResult result, IReadOnlyList<sbyte> steering, bool autopilot) => new()
    {
        version = CitySmash.Platform.GameVersion.Text,
        level = result.level,
        seed = result.seed,
        car = result.car,
        autopilot = autopilot,
        frames = result.frames,
        steering = steering,
        end = result.end,
        endFrame = result.endFrame,
        destroyed = result.destroyed,
        stars = result.starsAdded,
        hash = result.hash,
    };

    /// <summary>The same replay with another state hash (a run recorded where the hash could not be taken, proven by playing it).</summary>
    public Replay WithHash(ulong value) => new()
    {
        version = version, rules = rules, level = level, seed = seed, car = car, autopilot = autopilot, frames = frames,
        steering = steering, end = end, endFrame = endFrame, destroyed = destroyed, stars = stars, hash = value,
    };

    /// <summary>The recorded summary in words: "clear at frame 1232, 63 smashed, 3 stars, hash …".</summary>
    public string DescribeSummary() => ReplayRunner.Describe(end, endFrame, destroyed, stars, hash);
}
