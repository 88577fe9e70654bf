namespace CitySmash.Platform;

/// <summary>
/// The random generator of the current runtime. The game never seeds it; tests and the command line may.
/// Whole numbers come from [min, max) (equal bounds give min), fractions from [min, max].
/// </summary>
public static class Random
{
    private static readonly RuntimeLocal<RandomStream> stream = new(static () => new RandomStream());

    /// <summary>The current runtime's generator.</summary>
    public static RandomStream current => stream.Value;

    /// <summary>A given runtime's generator.</summary>
    public static RandomStream Of(Runtime runtime) => stream.ValueIn(runtime);

    public static void InitState(int seed) => stream.Value.InitState(seed);

    /// <summary>The generator's state, so a run can be saved and resumed exactly.</summary>
    public static (ulong state, ulong increment) GetState() => stream.Value.GetState();

    public static void SetState((ulong state, ulong increment) s) => stream.Value.SetState(s);

    private static uint NextUInt() => stream.Value.NextUInt();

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
