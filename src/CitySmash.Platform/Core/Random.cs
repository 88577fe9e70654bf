namespace CitySmash.Platform;

/// <summary>
/// The one global random generator. The game never seeds it; tests and the command line may.
/// Whole numbers come from [min, max) (equal bounds give min), fractions from [min, max].
/// </summary>
public static class Random
{
    // PCG32: small, fast and the same sequence on every machine for a seed.
    private static ulong state;
    private static ulong increment;

    static Random() => InitState(Environment.TickCount ^ (int)DateTime.UtcNow.Ticks);

    public static void InitState(int seed)
    {
        state = 0;
        increment = ((ulong)(uint)seed << 1) | 1u;
        NextUInt();
        state += 0x853c49e6748fea9bUL ^ (ulong)(uint)seed;
        NextUInt();
    }

    /// <summary>The generator's state, so a run can be saved and resumed exactly.</summary>
    public static (ulong state, ulong increment) GetState() => (state, increment);

    public static void SetState((ulong state, ulong increment) s) => (state, increment) = s;

    private static uint NextUInt()
    {
        var old = state;
        state = unchecked(old * 6364136223846793005UL + increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    /// <summary>A whole number from [min, max); equal bounds give min; reversed bounds give one from (max, min].</summary>
    public static int Range(int min, int max)
    {
        if (min == max) return min;
        if (min < max)
        {
            var span = (ulong)((long)max - min);
            return (int)(min + (long)(NextUInt() % span));
        }
        var back = (ulong)((long)min - max);
        return (int)(min - (long)(NextUInt() % back));
    }

    /// <summary>A fraction from [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A fraction from [0, 1], both ends included.</summary>
    public static float value => (float)(NextUInt() / (double)uint.MaxValue);

    public static Vector2 insideUnitCircle
    {
        get
        {
            var a = Range(0f, MathF.PI * 2f);
            var r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
