namespace CitySmash.Game.Audio;

/// <summary>A gentle first-order low-pass: takes the fizz off a tone, or (subtracted) the rumble out of noise.</summary>
public struct OnePole(float cutoffHz)
{
    private readonly float coefficient = 1f - MathF.Exp(-Dsp.TwoPi * cutoffHz / Dsp.SampleRate);
    private float state;

    public float Low(float x)
    {
        state += coefficient * (x - state);
        // After silence the state would sink into the slow denormal range.
        if (state < 1e-15f && state > -1e-15f) state = 0f;
        return state;
    }

    public float High(float x) => x - Low(x);
}
