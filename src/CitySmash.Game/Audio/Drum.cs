using System.Runtime.CompilerServices;

namespace CitySmash.Game.Audio;

/// <summary>
/// A synthesised drum: a sine that falls in pitch for the kick and toms, filtered noise for snares,
/// claps and cymbals. Each hit's noise is seeded from the drum's seed and the hit itself, so a loop
/// sounds the same every start however its hits are shared out between threads.
/// </summary>
public sealed class Drum(DrumKind kind, uint seed = 1) : IInstrument
{
    public readonly DrumKind kind = kind;
    public float gain = 1f;
    /// <summary>Stretches the drum's decay (1 is the kit's natural length).</summary>
    public float length = 1f;

    private readonly uint seed = seed;

    public int TailSamples => Dsp.Samples(Decay * 1.1f);

    private float Decay => length * kind switch
    {
        DrumKind.Kick => 0.45f,
        DrumKind.Snare => 0.3f,
        DrumKind.ClosedHat => 0.07f,
        DrumKind.OpenHat => 0.45f,
        DrumKind.Clap => 0.35f,
        DrumKind.Rim => 0.06f,
        _ => 0.5f,
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> into, ReadOnlySpan<float> pitches, int gate, float velocity)
    {
        var hz = pitches.Length > 0 ? pitches[0] : 0f;
        var noise = new Noise(unchecked(seed * 2654435761u + (uint)gate * 40503u + (uint)(velocity * 1000f) * 9973u + 17u));
        var g = gain * velocity;
        var n = Math.Min(into.Length, TailSamples);
        var fall = Dsp.DecayFactor(Decay);
        var attack = Dsp.Samples(0.001);
        switch (kind)
        {
            case DrumKind.Kick:
            {
                // A sine sweeping from 160 Hz down to 48 Hz, with a short click on top for punch.
                var phase = 0f;
                var level = 1f;
                var sweep = 1f;
                var sweepFall = Dsp.DecayFactor(0.12f);
                var clickFall = Dsp.DecayFactor(0.012f);
                var click = 1f;
                var lp = new OnePole(3000f);
                for (int i = 0; i < n; i++)
                {
                    var f = 48f + 112f * sweep;
                    phase += f / Dsp.SampleRate;
                    if (phase >= 1f) phase -= 1f;
                    var v = Dsp.SinCycles(phase) * level + lp.Low(noise.Next()) * click * 0.5f;
                    into[i] += Attack(i, attack) * Dsp.SoftClip(v * 1.6f) * g;
                    Dsp.Fall(ref level, fall);
                    Dsp.Fall(ref sweep, sweepFall);
                    Dsp.Fall(ref click, clickFall);
                }
                break;
            }
            case DrumKind.Tom:
            {
                var phase = 0f;
                var level = 1f;
                var sweep = 1f;
                var sweepFall = Dsp.DecayFactor(0.2f);
                for (int i = 0; i < n; i++)
                {
                    phase += hz * (1f + 0.5f * sweep) / Dsp.SampleRate;
                    if (phase >= 1f) phase -= 1f;
                    into[i] += Attack(i, attack) * Dsp.SinCycles(phase) * level * g;
                    Dsp.Fall(ref level, fall);
                    Dsp.Fall(ref sweep, sweepFall);
                }
                break;
            }
            case DrumKind.Snare:
            {
                // Body at 190 Hz fading fast, and a band of noise (the wires) fading slower.
                var phase = 0f;
                var body = 1f;
                var bodyFall = Dsp.DecayFactor(0.1f);
                var level = 1f;
                var bp = new StateVariableFilter(4200f, 0.6f);
                for (int i = 0; i < n; i++)
                {
                    phase += 190f / Dsp.SampleRate;
                    if (phase >= 1f) phase -= 1f;
                    var wires = bp.Band(noise.Next()) * level;
                    var v = Dsp.SinCycles(phase) * body * 0.6f + wires * 1.1f;
                    into[i] += Attack(i, attack) * v * g;
                    Dsp.Fall(ref body, bodyFall);
                    Dsp.Fall(ref level, fall);
                }
                break;
            }
            case DrumKind.Clap:
            {
                // Three quick bursts and a tail: hands that do not quite meet at once.
                var bp = new StateVariableFilter(1300f, 1.2f);
                var burst = Dsp.Samples(0.009);
                for (int i = 0; i < n; i++)
                {
                    float shape;
                    if (i < burst * 3) shape = MathF.Exp(-(i % burst) / (burst * 0.35f));
                    else shape = MathF.Exp(-Dsp.Ln1000 * (i - burst * 3) / (Decay * Dsp.SampleRate));
                    into[i] += Attack(i, attack) * bp.Band(noise.Next()) * shape * 1.6f * g;
                }
                break;
            }
            default:
            {
                // Cymbals and the rim: high-passed noise, the rim narrower and lower.
                var rim = kind == DrumKind.Rim;
                var filter = new StateVariableFilter(rim ? 1800f : 8000f, rim ? 3f : 0.9f);
                var level = 1f;
                for (int i = 0; i < n; i++)
                {
                    filter.Process(noise.Next());
                    var v = rim ? filter.band * 1.5f : filter.high * 0.7f;
                    into[i] += Attack(i, attack) * v * level * g;
                    Dsp.Fall(ref level, fall);
                }
                break;
            }
        }
    }

    private static float Attack(int i, int attack) => i >= attack ? 1f : (float)i / attack;
}
