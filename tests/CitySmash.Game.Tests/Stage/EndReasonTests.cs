using CitySmash.Game.Stage;
using CitySmash.Tools;

namespace CitySmash.Game.Tests.Stage;

public class EndReasonTests
{
    /// <summary>The sim command's "end" field and event lines print these words; scripts compare runs by them.</summary>
    [Theory]
    [InlineData(EndReason.Clear, "clear")]
    [InlineData(EndReason.Capture, "capture")]
    [InlineData(EndReason.Fall, "fall")]
    [InlineData(EndReason.Tilt, "tilt")]
    [InlineData(EndReason.Timeout, "timeout")]
    [InlineData(null, "none")]
    public void EachEndIsPrintedUnderItsOwnWord(EndReason? end, string word)
    {
        var result = new SimResult(1, 1, 0, 0, -1, 0, 0, end, -1, 0, 0, 0, 0, 0);
        Assert.Equal(word, result.endLabel);
    }
}
