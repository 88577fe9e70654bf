namespace CitySmash.Tools;

/// <summary>What a pursuit benchmark run measured: each frame's milliseconds and how many police were chasing.</summary>
public sealed record PursuitFrames(double[] milliseconds, int policeAtStart, int policeAtEnd, int chasingAtEnd, int seed)
{
    public double median
    {
        get
        {
            if (milliseconds.Length == 0) return 0;
            var sorted = (double[])milliseconds.Clone();
            Array.Sort(sorted);
            return sorted[sorted.Length / 2];
        }
    }
}
