/*
 * Runs a ReplayShelf over a fresh temporary directory and checks what stays on disk: the recent
 * runs, the best run of each stage, and the run that proves a stage was reached. The tests build
 * small replays with Run, hand them to Keep with a chosen time, then load the surviving files and
 * tell the runs apart by seed, stars or end frame. No game is played, so the outcomes are simply
 * written into the replays.
 */
using CitySmash.Game.Stage;
using CitySmash.Platform;
using CitySmash.Tools.Replays;

namespace CitySmash.Game.Tests.Replays;

public sealed class ReplayShelfTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so each starts with an empty shelf
    /// and Dispose removes only its own files.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("citysmash-shelf-").FullName;
    private static readonly DateTime noon = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The steering is all zeros, one entry per frame, so endFrame sets the frame count and the
    /// array length too. A null end stores -1 as the end frame.
    /// </summary>
    private static Replay Run(int level, EndReason? end, long stars, int destroyed, long endFrame, int seed = 1) => new()
    {
        version = GameVersion.Text,
        level = level,
        seed = seed,
        car = 0,
        frames = endFrame,
        steering = new sbyte[endFrame],
        end = end,
        endFrame = end == null ? -1 : endFrame,
        destroyed = destroyed,
        stars = stars,
    };

    [Fact]
    public void The_last_twenty_runs_are_kept_and_older_ones_dropped_oldest_first()
    {
        var shelf = new ReplayShelf(dir);
        // Seeds 0 to 26 are kept one second apart; with 20 places the first seven go, leaving
        // seeds 7 to 26 in that order. The literal 20 below also pins RecentCount.
        var paths = Enumerable.Range(0, 27).Select(i => shelf.Keep(Run(1 + i % 3, EndReason.Fall, 1, i, 100, seed: i), noon.AddSeconds(i))).ToArray();

        Assert.Equal(paths[^ReplayShelf.RecentCount..], shelf.Recent());
        Assert.Equal(Enumerable.Range(7, 20), shelf.Recent().Select(p => ReplayStore.Load(p).seed));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Runs_ending_in_the_same_millisecond_are_each_kept()
    {
        var shelf = new ReplayShelf(dir);
        shelf.Keep(Run(1, EndReason.Fall, 1, 1, 100, seed: 1), noon);
        // The same time is passed twice, so the time alone cannot name the file. Both must
        // survive, still in the order they were kept.
        shelf.Keep(Run(1, EndReason.Fall, 1, 1, 100, seed: 2), noon);
        Assert.Equal([1, 2], shelf.Recent().Select(p => ReplayStore.Load(p).seed));
    }

    // The run kept as its stage's best first, the one that comes next, and which stays.
    public static TheoryData<string, Replay, Replay, bool> Contests => new()
    {
        { "a clear beats a failure with more stars", Run(4, EndReason.Capture, 3, 40, 900), Run(4, EndReason.Clear, 1, 20, 1200), true },
        { "a failure never beats a clear", Run(4, EndReason.Clear, 1, 20, 1200), Run(4, EndReason.Timeout, 3, 40, 900), false },
        { "more stars win", Run(4, EndReason.Clear, 2, 20, 900), Run(4, EndReason.Clear, 3, 10, 1500), true },
        { "then more smashes", Run(4, EndReason.Fall, 2, 20, 900), Run(4, EndReason.Tilt, 2, 21, 1500), true },
        { "then the earlier end", Run(4, EndReason.Clear, 3, 20, 900), Run(4, EndReason.Clear, 3, 20, 899), true },
        { "a tie keeps the first", Run(4, EndReason.Clear, 3, 20, 900), Run(4, EndReason.Clear, 3, 20, 900, seed: 2), false },
        { "a worse run leaves the best", Run(4, EndReason.Clear, 3, 20, 900), Run(4, EndReason.Clear, 2, 30, 500), false },
    };

    [Theory]
    [MemberData(nameof(Contests))]
    public void Each_stage_keeps_its_best_run(string why, Replay first, Replay next, bool nextWins)
    {
        var shelf = new ReplayShelf(dir);
        shelf.Keep(first, noon);
        shelf.Keep(next, noon.AddSeconds(1));
        var best = ReplayStore.Load(shelf.BestPath(4));
        // The seed is compared because the tie row's two runs differ in nothing else.
        Assert.True((nextWins ? next : first).endFrame == best.endFrame && (nextWins ? next : first).seed == best.seed
            && (nextWins ? next : first).stars == best.stars, why);
    }

    [Fact]
    public void A_best_of_another_stage_is_left_alone_and_a_damaged_best_is_replaced()
    {
        var shelf = new ReplayShelf(dir);
        shelf.Keep(Run(2, EndReason.Clear, 3, 30, 800), noon);
        Directory.CreateDirectory(shelf.bestDirectory);
        // Three bytes do not make a replay. The run kept next is a poor one, a fall with one star,
        // and must still take the place.
        File.WriteAllBytes(shelf.BestPath(3), [1, 2, 3]);

        shelf.Keep(Run(3, EndReason.Fall, 1, 2, 300), noon.AddSeconds(1));

        Assert.Equal(800, ReplayStore.Load(shelf.BestPath(2)).endFrame);
        Assert.Equal(300, ReplayStore.Load(shelf.BestPath(3)).endFrame);
    }

    [Theory]
    [InlineData(1, 2)] // any clear shows the first stage reached
    [InlineData(3, 2)] // a clear of stage 2 reaches stage 3
    [InlineData(4, 5)] // stage 3 was only failed and stage 4 cleared by the autopilot: the lowest player's clear at or past 3 is stage 5's
    [InlineData(6, 5)]
    [InlineData(7, null)]
    public void The_proof_of_a_stage_reached_is_the_players_own_clear_of_the_stage_before_it_or_later(int stage, int? provedBy)
    {
        // The player clears stages 2 and 5 and fails 3, while 4 is cleared by the autopilot. Stage
        // n needs a player's clear at n - 1 or later, the lowest one winning: 6 is proved by 5,
        // and 7 by nothing.
        var shelf = new ReplayShelf(dir);
        shelf.Keep(Run(2, EndReason.Clear, 3, 40, 900), noon);
        shelf.Keep(Run(3, EndReason.Capture, 1, 20, 700), noon);
        var byAutopilot = Run(4, EndReason.Clear, 3, 50, 900);
        // Run takes no autopilot argument, so the replay is written out here with the flag set.
        shelf.Keep(new Replay
        {
            version = byAutopilot.version, level = 4, seed = 1, car = 0, autopilot = true, frames = 900, steering = byAutopilot.steering,
            end = EndReason.Clear, endFrame = 900, destroyed = 50, stars = 3,
        }, noon);
        shelf.Keep(Run(5, EndReason.Clear, 2, 60, 1000), noon);

        var proof = shelf.ProofOfStageReached(stage);

        Assert.Equal(provedBy, proof == null ? null : ReplayFile.Read(proof).level);
    }
}
