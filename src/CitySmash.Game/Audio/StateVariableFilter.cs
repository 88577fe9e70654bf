using System.Runtime.CompilerServices;

namespace CitySmash.Game.Audio;

/// <summary>
/// A resonant filter (the trapezoidal state-variable form) giving low-, band- and high-pass from
/// one state; stable while its cutoff sweeps every sample, which the whooshes and crunches do.
/// </summary>
public struct StateVariableFilter
{
    private float ic1, ic2;
    private float a1, a2, a3, k;

    /// <summary>The last outputs of <see cref="Process"/>.</summary>
    public float low, band, high;

    public StateVariableFilter(float cutoffHz, float resonance = 0.707f)
    {
        ic1 = ic2 = 0f;
        low = band = high = 0f;
        a1 = a2 = a3 = k = 0f;
        SetCutoff(cutoffHz, resonance);
    }

    /// <summary>Sets the cutoff (clamped below the Nyquist limit) and the resonance (Q; 0.707 is flat).</summary>
    public void SetCutoff(float cutoffHz, float resonance = 0.707f)
    {
        var fc = Math.Clamp(cutoffHz, 10f, Dsp.SampleRate * 0.45f);
        var g = MathF.Tan(MathF.PI * fc / Dsp.SampleRate);
        k = 1f / MathF.Max(resonance, 0.05f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>Filters one sample; read <see cref="low"/>, <see cref="band"/> and <see cref="high"/> after.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Process(float x)
    {
        var v3 = x - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        low = v2;
        band = v1;
        high = x - k * v1 - v2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) { Process(x); return low; }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float x) { Process(x); return band; }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x) { Process(x); return high; }
}
