namespace CitySmash.Game.Audio;

/// <summary>
/// White noise from a small generator of its own (xorshift), seeded per sound: the same seed
/// makes the same crunch every start, and making sounds never draws from the game's random numbers.
/// </summary>
public struct Noise(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next noise sample, evenly spread over [-1, 1).</summary>
    public float Next()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>A fraction from [0, 1).</summary>
    public float NextUnit() => (Next() + 1f) * 0.5f;
}
