using CitySmash.Tools.Replays;
using static CitySmash.Game.Tests.Replays.ReplayRecording;

namespace CitySmash.Game.Tests.Replays;

public class ReplayRulesTests
{
    // Seeded runs as this rules number plays them. A change that makes any of them end in another
    // state makes every replay recorded before it fail to match: bump ReplayFile.Rules (so those
    // files are refused with a clear line instead) and pin the new hashes under the new number.
    [Theory]
    [InlineData(9, 5, 0, Steering.Autopilot, 1, "4291ab03673b535a")]
    [InlineData(12, 3, 4, Steering.Autopilot, 1, "810c5afce67862d9")]
    [InlineData(5, 1, 2, Steering.Autopilot, 1, "15832f30cad85d51")]
    [InlineData(2, 7, 0, Steering.HoldLeft, 1, "b4d96f77a06b7965")]
    [InlineData(7, 4, 5, Steering.None, 1, "c93c1ee5522c434c")]
    public void Seeded_runs_end_as_pinned_for_the_rules_number(int level, int seed, int car, Steering steering, int rules, string hash)
    {
        var run = Record(level, seed, car, steering);
        Assert.True((ReplayFile.Rules, run.hash.ToString("x16")) == (rules, hash),
            $"stage {level} seed {seed} car {car} ({steering}) now ends with hash {run.hash:x16} under rules {ReplayFile.Rules}; pinned: {hash} under rules {rules}. "
            + "Play changed: bump ReplayFile.Rules and pin the new hashes.");
    }
}
