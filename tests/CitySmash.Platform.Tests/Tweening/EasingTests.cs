/*
 * Compares each easing curve with a table of worked-out values at a quarter, half and three
 * quarters of the way, and checks both ends. Curves turns the Expected table into theory rows, and
 * a separate test compares the table's keys with the Ease enum, so a new ease without a row fails.
 * The flash curve, which takes a flash count, gets checks of its own.
 */
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Tweening;

public class EasingTests
{
    // Values at t = 0.25, 0.5, 0.75 worked out from each curve's formula (Back s = 1.70158, InOut
    // s × 1.525; Elastic period 0.3, InOut 0.45; Flash with three flashes).
    public static readonly Dictionary<Ease, (float q1, float half, float q3)> Expected = new()
    {
        [Ease.Linear] = (0.25f, 0.5f, 0.75f),
        [Ease.InSine] = (0.076120f, 0.292893f, 0.617317f),
        [Ease.OutSine] = (0.382683f, 0.707107f, 0.923880f),
        [Ease.InOutSine] = (0.146447f, 0.5f, 0.853553f),
        [Ease.InQuad] = (0.0625f, 0.25f, 0.5625f),
        [Ease.OutQuad] = (0.4375f, 0.75f, 0.9375f),
        [Ease.InOutQuad] = (0.125f, 0.5f, 0.875f),
        [Ease.InCubic] = (0.015625f, 0.125f, 0.421875f),
        [Ease.OutCubic] = (0.578125f, 0.875f, 0.984375f),
        [Ease.InOutCubic] = (0.0625f, 0.5f, 0.9375f),
        [Ease.InQuart] = (0.00390625f, 0.0625f, 0.31640625f),
        [Ease.OutQuart] = (0.68359375f, 0.9375f, 0.99609375f),
        [Ease.InOutQuart] = (0.03125f, 0.5f, 0.96875f),
        [Ease.InQuint] = (0.0009765625f, 0.03125f, 0.2373047f),
        [Ease.OutQuint] = (0.7626953f, 0.96875f, 0.9990234f),
        [Ease.InOutQuint] = (0.015625f, 0.5f, 0.984375f),
        [Ease.InExpo] = (0.005524f, 0.03125f, 0.176777f),
        [Ease.OutExpo] = (0.823223f, 0.96875f, 0.994476f),
        [Ease.InOutExpo] = (0.015625f, 0.5f, 0.984375f),
        [Ease.InCirc] = (0.031754f, 0.133975f, 0.338562f),
        [Ease.OutCirc] = (0.661438f, 0.866025f, 0.968246f),
        [Ease.InOutCirc] = (0.066987f, 0.5f, 0.933013f),
        [Ease.InElastic] = (-0.005524f, -0.015625f, 0.088388f),
        [Ease.OutElastic] = (0.911612f, 1.015625f, 1.005524f),
        [Ease.InOutElastic] = (0.011969f, 0.5f, 0.988031f),
        [Ease.InBack] = (-0.064137f, -0.087698f, 0.182590f),
        [Ease.OutBack] = (0.817410f, 1.087698f, 1.064137f),
        [Ease.InOutBack] = (-0.099682f, 0.5f, 1.099682f),
        [Ease.InBounce] = (0.02734375f, 0.234375f, 0.52734375f),
        [Ease.OutBounce] = (0.47265625f, 0.765625f, 0.97265625f),
        [Ease.InOutBounce] = (0.1171875f, 0.5f, 0.8828125f),
        [Ease.Flash] = (0.853553f, 0.5f, 0.146447f),
        [Ease.InFlash] = (0.213388f, 0.25f, 0.109835f),
        [Ease.OutFlash] = (0.890165f, 0.75f, 0.786612f),
        [Ease.InOutFlash] = (0.426777f, 0.5f, 0.573223f),
    };

    /// <summary>
    /// Order matters: xUnit passes the array to the parameters by position, the ease first and then
    /// the three values.
    /// </summary>
    public static IEnumerable<object[]> Curves() => Expected.Select(e => new object[] { e.Key, e.Value.q1, e.Value.half, e.Value.q3 });

    [Theory]
    [MemberData(nameof(Curves))]
    public void Each_curve_starts_at_0_ends_at_1_and_passes_its_known_values(Ease ease, float q1, float half, float q3)
    {
        // The ends allow no tolerance. For InExpo the plain formula 2^(10(t-1)) gives about
        // 0.00098 at 0, so it alone would not pass.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(q1, Easing.Evaluate(ease, 0.25f), 1e-5f);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 1e-5f);
        Assert.Equal(q3, Easing.Evaluate(ease, 0.75f), 1e-5f);
    }

    [Fact]
    public void Every_ease_has_a_row_and_times_outside_the_tween_clamp()
    {
        // Both sides are sorted because a dictionary promises no key order.
        Assert.Equal(Enum.GetValues<Ease>().Order(), Expected.Keys.Order());
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Held at 0 and 1 even for the back and elastic curves, which leave that range inside
            // the tween (OutBack is 1.087698 at half).
            Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        }
    }

    /// <summary>
    /// The time is spread over 2 × flashes - 1 sine legs, alternately up and down. One flash is a
    /// single leg up; three give five, so t = 0.25 is 1.25 legs in, a quarter of the way through
    /// the leg down, at 0.853553.
    /// </summary>
    [Fact]
    public void One_flash_is_the_sine_in_and_out_and_more_flashes_touch_the_end_more_often()
    {
        // Steps of 0.125 are exact in binary, so the loop does reach t = 1.
        for (var t = 0f; t <= 1f; t += 0.125f)
            Assert.Equal(Easing.Evaluate(Ease.InOutSine, t), Easing.Evaluate(Ease.Flash, t, 1), 1e-5f);
        // With four flashes the end value is reached at t = 1/7, 3/7, 5/7 and 1.
        Assert.Equal(1f, Easing.Evaluate(Ease.Flash, 3f / 7f, 4), 1e-5f);
        Assert.Equal(0f, Easing.Evaluate(Ease.Flash, 2f / 7f, 4), 1e-5f);
    }
}
