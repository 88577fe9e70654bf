using System.Runtime.CompilerServices;

namespace CitySmash.Game.Audio;

/// <summary>
/// The common ground of the game's sound synthesis: one sample rate for every clip, note
/// pitches, and the finishing steps (levelling, edge fades) that every clip goes through.
/// </summary>
public static class Dsp
{
    /// <summary>Samples per second of every clip the game makes (mono).</summary>
    public const int SampleRate = 44100;

    public const float TwoPi = MathF.PI * 2f;

    /// <summary>-60 dB is ln(1000) ≈ 6.9 time constants: decay times below are times to fall by 60 dB.</summary>
    internal const float Ln1000 = 6.9077554f;

    /// <summary>The number of samples in a length of time, rounded to the nearest sample.</summary>
    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>The frequency of a MIDI note number (69 is A4 at 440 Hz).</summary>
    public static float NoteHz(double note) => (float)(440.0 * Math.Pow(2.0, (note - 69.0) / 12.0));

    /// <summary>The per-sample factor that lets a level fall by 60 dB in the given seconds.</summary>
    public static float DecayFactor(float seconds) =>
        seconds <= 0f ? 0f : MathF.Exp(-Ln1000 / (seconds * SampleRate));

    /// <summary>
    /// One step of an exponential fall. Below a trillionth the level becomes exactly zero: left to
    /// fall on, it would reach the denormal range, where each multiplication costs a hundred times more.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Fall(ref float level, float factor)
    {
        level *= factor;
        if (level < 1e-12f && level > -1e-12f) level = 0f;
    }

    /// <summary>
    /// sin(2π × <paramref name="cycles"/>) by a polynomial, within 4e-6 of the true value: the
    /// library sine is several times slower, and tones and drums need one per sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SinCycles(float cycles)
    {
        // Fold into [-1/4, 1/4] of a cycle, where sine is odd and its series converges fast.
        var t = cycles - MathF.Floor(cycles + 0.5f);
        if (t > 0.25f) t = 0.5f - t;
        else if (t < -0.25f) t = -0.5f - t;
        var u = t * TwoPi;
        var u2 = u * u;
        return u * (1f + u2 * (-1f / 6f + u2 * (1f / 120f + u2 * (-1f / 5040f + u2 * (1f / 362880f)))));
    }

    /// <summary>The largest absolute sample value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            var a = MathF.Abs(s);
            if (a > peak) peak = a;
        }
        return peak;
    }

    /// <summary>Scales the samples so that their peak is exactly <paramref name="peak"/>; silence stays silent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(Span<float> samples, float peak)
    {
        var current = Peak(samples);
        if (current <= 1e-9f) return;
        var gain = peak / current;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>
    /// Raised-cosine fades at both ends, so a one-shot starts and stops at zero: a clip that
    /// begins or ends on a non-zero sample clicks.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeEdges(Span<float> samples, float fadeInSeconds, float fadeOutSeconds)
    {
        var fadeIn = Math.Min(Samples(fadeInSeconds), samples.Length);
        for (int i = 0; i < fadeIn; i++)
            samples[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeIn);
        var fadeOut = Math.Min(Samples(fadeOutSeconds), samples.Length);
        var n = samples.Length;
        for (int i = 0; i < fadeOut; i++)
            samples[n - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeOut);
        if (fadeOut > 0) samples[n - 1] = 0f;
        if (fadeIn > 0) samples[0] = 0f;
    }

    /// <summary>A smooth saturation that never leaves (-1, 1): pushes a sound harder without hard clipping.</summary>
    public static float SoftClip(float x) => x / (1f + MathF.Abs(x));

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from an offset, times a gain; what falls past the end is dropped.</summary>
    public static void MixInto(Span<float> target, ReadOnlySpan<float> source, int offset, float gain = 1f)
    {
        for (int i = 0; i < source.Length; i++)
        {
            var j = offset + i;
            if ((uint)j >= (uint)target.Length) continue;
            target[j] += source[i] * gain;
        }
    }
}
