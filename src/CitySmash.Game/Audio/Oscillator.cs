using System.Runtime.CompilerServices;

namespace CitySmash.Game.Audio;

/// <summary>
/// A running tone of one <see cref="Waveform"/>. Saw and square edges are smoothed (polyBLEP), so
/// high notes do not fold back into harsh whistles.
/// </summary>
public struct Oscillator(Waveform shape, float startPhase = 0f)
{
    public Waveform shape = shape;

    /// <summary>Where in its cycle the tone is, from 0 to 1.</summary>
    public float phase = startPhase;

    /// <summary>The next sample at the given frequency, in [-1, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float hz) => Step(hz * (1f / Dsp.SampleRate));

    /// <summary>The next sample, advancing the phase by <paramref name="dt"/> (the frequency over the sample rate).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Step(float dt)
    {
        var p = phase;
        float v;
        switch (shape)
        {
            case Waveform.Sine:
                v = Dsp.SinCycles(p);
                break;
            case Waveform.Triangle:
                v = 1f - 4f * MathF.Abs(p - 0.5f);
                break;
            case Waveform.Saw:
                v = 2f * p - 1f - Blep(p, dt);
                break;
            case Waveform.Square:
                v = Pulse(p, dt, 0.5f);
                break;
            default:
                v = Pulse(p, dt, 0.25f);
                break;
        }
        p += dt;
        if (p >= 1f) p -= MathF.Floor(p);
        phase = p;
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Pulse(float p, float dt, float width)
    {
        var v = p < width ? 1f : -1f;
        v += Blep(p, dt);
        var q = p - width;
        if (q < 0f) q += 1f;
        v -= Blep(q, dt);
        // A narrow pulse has a DC offset of 2 × width − 1; take it out.
        return v - (2f * width - 1f);
    }

    /// <summary>The polyBLEP correction around a jump at phase 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Blep(float p, float dt)
    {
        if (dt <= 0f) return 0f;
        if (p < dt)
        {
            var t = p / dt;
            return t + t - t * t - 1f;
        }
        if (p > 1f - dt)
        {
            var t = (p - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
