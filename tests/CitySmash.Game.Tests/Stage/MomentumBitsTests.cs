using System.Numerics;
using CitySmash.Game.Stage;

namespace CitySmash.Game.Tests.Stage;

/// <summary>
/// The grip and the move of the 360 buckets feed every seeded run and replay, so their fast forms must
/// give, bit for bit, what one plain pass bucket by bucket gives: the same sums in the same order, down
/// to the tiny (subnormal) amounts that a draining bucket passes through before it is empty.
/// </summary>
public class MomentumBitsTests
{
    // The plain passes, bucket by bucket, as the motion model is written down.
    private static float ReferenceDrain(float[] speed, int a, float keep)
    {
        var sum = 0f;
        for (int i = 0; i < speed.Length; i++)
        {
            var b = speed[i];
            var c = b / keep;
            speed[i] = c;
            speed[a] += b - c;
            sum += speed[i];
        }
        return sum;
    }

    private static Vector3 ReferenceMove(float[] speed)
    {
        float x = 0f, z = 0f;
        for (int i = 0; i < 360; i++)
        {
            var s = speed[i];
            if (s == 0f) continue;
            x += s * MathF.Cos(i * 0.017453292f);
            z -= s * MathF.Sin(i * 0.017453292f);
        }
        return new Vector3(x, 0f, z);
    }

    /// <summary>Buckets as a chase leaves them: a few full, many draining, some in the subnormal range, the rest empty.</summary>
    private static float[] Buckets(int seed)
    {
        var r = new System.Random(seed);
        var speed = new float[360];
        for (int i = 0; i < 360; i++)
        {
            speed[i] = r.Next(4) switch
            {
                0 => 0f,
                1 => (float)r.NextDouble() * 0.3f,
                2 => (float)r.NextDouble() * MathF.Pow(10f, -r.Next(1, 38)),
                _ => (float)r.NextDouble() * 1e-39f, // below the smallest normal float
            };
        }
        return speed;
    }

    private static void SameBits(float[] expected, float[] actual)
    {
        for (int i = 0; i < expected.Length; i++)
            Assert.True(BitConverter.SingleToInt32Bits(expected[i]) == BitConverter.SingleToInt32Bits(actual[i]),
                $"bucket {i}: {expected[i]:R} expected, {actual[i]:R} given");
    }

    [Theory]
    // seed, heading bucket, grip (the first and last buckets, and both sides of a vector's width)
    [InlineData(1, 0, 1.3f)]
    [InlineData(2, 359, 2.2f)]
    [InlineData(3, 7, 1.18f)]
    [InlineData(4, 8, 1.87f)]
    [InlineData(5, 181, 1f)]
    [InlineData(6, 90, 0.8f)] // a grip under 1 makes the gifts negative
    public void TheGripPassGivesThePlainPassesBits(int seed, int heading, float grip)
    {
        var expected = Buckets(seed);
        expected[heading] += 0.00026f;
        var actual = (float[])expected.Clone();
        var sum = ReferenceDrain(expected, heading, grip);
        var fast = CarParentScript.Drain(actual, heading, grip);
        SameBits(expected, actual);
        Assert.Equal(BitConverter.SingleToInt32Bits(sum), BitConverter.SingleToInt32Bits(fast));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void TheMoveGivesThePlainPassesBits(int seed)
    {
        using var f = new StageFixture();
        var speed = Buckets(seed);
        Array.Copy(speed, f.car.speed, 360);
        var expected = ReferenceMove(speed);
        var actual = f.car.MomentumStep();
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(actual.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Z), BitConverter.SingleToInt32Bits(actual.Z));
    }
}
