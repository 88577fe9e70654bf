using System.Buffers;
using System.Runtime.CompilerServices;

namespace CitySmash.Game.Audio;

/// <summary>
/// The game's one melodic instrument: two oscillators (or a sine with frequency modulation for
/// bells), a resonant low-pass that opens on each note, vibrato and a pitch scoop. Leads, basses,
/// pads, plucks, brass and chimes are all settings of it. A note depends on the settings and the
/// note alone, so one voice can play many notes at once on different threads.
/// </summary>
public sealed class SynthVoice : IInstrument
{
    public Waveform wave1 = Waveform.Saw;
    public Waveform wave2 = Waveform.Saw;
    /// <summary>Share of the second oscillator, 0 to 1.</summary>
    public float mix2;
    /// <summary>Offset of the second oscillator in semitones (0.1 for a chorus, 12 for an octave).</summary>
    public float detune2 = 0.1f;

    public Envelope amp = new(0.005f, 0.4f, 0.6f, 0.15f);

    /// <summary>Low-pass cutoff at rest, in Hz; also follows the note by <see cref="keyTrack"/> × its frequency.</summary>
    public float cutoff = 8000f;
    public float keyTrack;
    public float resonance = 0.707f;
    /// <summary>How far each note opens the filter, as a multiple of the resting cutoff.</summary>
    public float filterEnv;
    public float filterDecay = 0.3f;

    /// <summary>Frequency modulation of a sine carrier (bells, chimes): ratio of the modulator and its depth.</summary>
    public float fmRatio;
    public float fmIndex;
    public float fmDecay = 0.5f;

    public float vibratoHz = 5.5f;
    /// <summary>Vibrato depth in semitones, faded in after <see cref="vibratoDelay"/> seconds.</summary>
    public float vibratoDepth;
    public float vibratoDelay = 0.2f;

    /// <summary>Semitones below the note at which it starts, gliding up within <see cref="scoopTime"/> seconds.</summary>
    public float scoop;
    public float scoopTime = 0.04f;

    public float gain = 1f;

    public int TailSamples => amp.TailSamples;

    /// <summary>Plays one pitch (the jingles' single notes).</summary>
    public void Render(Span<float> into, float hz, int gate, float velocity) =>
        Render(into, [hz], gate, velocity);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> into, ReadOnlySpan<float> hz, int gate, float velocity)
    {
        var n = into.Length;
        var voices = hz.Length;
        if (voices == 0) return;
        // Notes render side by side, so the voice keeps no working state of its own.
        var levels = ArrayPool<float>.Shared.Rent(n);
        var env = levels.AsSpan(0, n);
        amp.Render(env, gate);

        // Per voice: the phase step per sample (frequency over sample rate).
        Span<float> freq = stackalloc float[voices];
        Span<Oscillator> osc1 = stackalloc Oscillator[voices];
        Span<Oscillator> osc2 = stackalloc Oscillator[voices];
        Span<float> carrier = stackalloc float[voices];
        Span<float> modulator = stackalloc float[voices];
        var meanHz = 0f;
        for (int k = 0; k < voices; k++)
        {
            // Chord notes start at different points of their cycle, or they would all crack at once.
            osc1[k] = new Oscillator(wave1, 0.13f * k);
            osc2[k] = new Oscillator(wave2, 0.37f + 0.29f * k);
            carrier[k] = 0f;
            modulator[k] = 0f;
            meanHz += hz[k];
        }
        meanHz /= voices;

        var filter = new StateVariableFilter(cutoff + keyTrack * meanHz, resonance);
        var useFilter = cutoff < 18000f || filterEnv > 0f;
        var filterFall = Dsp.DecayFactor(filterDecay);
        var fmFall = Dsp.DecayFactor(fmDecay);
        var scoopFall = Dsp.DecayFactor(scoopTime);
        var ratio2 = MathF.Pow(2f, detune2 / 12f);
        var vibratoStart = Dsp.Samples(vibratoDelay);
        var vibratoRamp = (float)Dsp.Samples(0.25);
        var filterLevel = 1f;
        var fmLevel = 1f;
        var scoopLevel = scoop != 0f ? 1f : 0f;
        var bend = 1f;
        var g = gain * velocity / MathF.Sqrt(voices);
        var useFm = fmIndex > 0f;
        var invRate = 1f / Dsp.SampleRate;

        for (int i = 0; i < n; i++)
        {
            // Pitch bends move slowly next to the tone: retune every 32 samples.
            if ((i & 31) == 0)
            {
                bend = 1f;
                if (scoopLevel > 0.001f) bend *= MathF.Exp(-0.05776227f * scoop * scoopLevel);
                if (vibratoDepth > 0f && i > vibratoStart)
                {
                    var depth = vibratoDepth * MathF.Min(1f, (i - vibratoStart) / vibratoRamp);
                    bend *= 1f + 0.0578f * depth * Dsp.SinCycles(vibratoHz * i * invRate);
                }
                for (int k = 0; k < voices; k++) freq[k] = hz[k] * bend * invRate;
            }
            Dsp.Fall(ref scoopLevel, scoopFall);

            var v = 0f;
            if (useFm)
            {
                var index = fmIndex * fmLevel;
                for (int k = 0; k < voices; k++)
                {
                    var f = freq[k];
                    var m = modulator[k] + f * fmRatio;
                    if (m >= 1f) m -= MathF.Floor(m);
                    modulator[k] = m;
                    var c = carrier[k] + f;
                    if (c >= 1f) c -= 1f;
                    carrier[k] = c;
                    // The modulation depth is in radians; the sine here takes cycles.
                    v += Dsp.SinCycles(c + index * 0.15915494f * Dsp.SinCycles(m));
                }
                Dsp.Fall(ref fmLevel, fmFall);
            }
            else if (mix2 > 0f)
            {
                for (int k = 0; k < voices; k++)
                    v += osc1[k].Step(freq[k]) * (1f - mix2) + osc2[k].Step(freq[k] * ratio2) * mix2;
            }
            else
            {
                for (int k = 0; k < voices; k++) v += osc1[k].Step(freq[k]);
            }

            if (useFilter)
            {
                // Retuning costs a tangent: every 16 samples is smooth enough, and a settled filter is left alone.
                if ((i & 15) == 0 && (filterEnv * filterLevel > 0.001f || i == 0 || bend != 1f))
                    filter.SetCutoff((cutoff + keyTrack * meanHz * bend) * (1f + filterEnv * filterLevel), resonance);
                v = filter.Low(v);
                Dsp.Fall(ref filterLevel, filterFall);
            }
            into[i] += v * env[i] * g;
        }
        ArrayPool<float>.Shared.Return(levels);
    }
}
