namespace CitySmash.Platform;

/// <summary>
/// A PCG32 generator: small, fast and the same sequence on every machine for a seed. Each runtime
/// has its own (<see cref="Random"/> reads the current one's).
/// </summary>
public sealed class RandomStream
{
    private ulong state;
    private ulong increment;

    /// <summary>A stream seeded from the clock, as a game that never seeds it gets.</summary>
    public RandomStream() : this(Environment.TickCount ^ (int)DateTime.UtcNow.Ticks) { }

    public RandomStream(int seed) => InitState(seed);

    public void InitState(int seed)
    {
        state = 0;
        increment = ((ulong)(uint)seed << 1) | 1u;
        NextUInt();
        state += 0x853c49e6748fea9bUL ^ (ulong)(uint)seed;
        NextUInt();
    }

    /// <summary>The generator's state, so a run can be saved and resumed exactly.</summary>
    public (ulong state, ulong increment) GetState() => (state, increment);

    public void SetState((ulong state, ulong increment) s) => (state, increment) = s;

    public uint NextUInt()
    {
        var old = state;
        state = unchecked(old * 6364136223846793005UL + increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }
}
