using System.Runtime.CompilerServices;

namespace CitySmash.Game.Audio;

/// <summary>
/// An attack–decay–sustain–release loudness curve. The attack rises linearly; decay and release
/// fall exponentially and are given as the time to fall by 60 dB, the way sound designers hear them.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>A struck sound: quick rise, then a fall to silence whether or not the key is held.</summary>
    public static Envelope Percussive(float attack, float decay) => new(attack, decay, 0f, decay);

    /// <summary>The samples after the end of the gate until the release has fallen by 60 dB.</summary>
    public int TailSamples => Dsp.Samples(release);

    /// <summary>Fills <paramref name="levels"/> with the curve for a note held <paramref name="gate"/> samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> levels, int gate)
    {
        var attackSamples = Math.Max(1, Dsp.Samples(attack));
        var decayFactor = Dsp.DecayFactor(decay);
        var releaseFactor = Dsp.DecayFactor(release);
        var level = 0f;
        var overDecay = 1f;
        for (int i = 0; i < levels.Length; i++)
        {
            if (i < gate)
            {
                if (i < attackSamples)
                {
                    // Release from a short gate starts wherever the attack got to.
                    level = (i + 1f) / attackSamples;
                }
                else
                {
                    Dsp.Fall(ref overDecay, decayFactor);
                    level = sustain + (1f - sustain) * overDecay;
                }
            }
            else
            {
                Dsp.Fall(ref level, releaseFactor);
            }
            levels[i] = level;
        }
    }
}
