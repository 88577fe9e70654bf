using CitySmash.Tools;

namespace CitySmash.Game.Tests.Pursuit;

public class PursuitFrameBenchmarkTests
{
    [Fact]
    public void TheMeasuredFramesHaveThePackOfPoliceChasing()
    {
        var r = PursuitFrameBenchmark.Measure(level: 12, police: 5, frames: 10);
        Assert.Equal(10, r.milliseconds.Length);
        Assert.Equal(5, r.policeAtStart);
        Assert.Equal(5, r.policeAtEnd);
        // A car knocked over in the pack is replaced and may still be dropping in.
        Assert.InRange(r.chasingAtEnd, 3, 5);
    }
}
