namespace CitySmash.Game.Audio;

/// <summary>The game's instrument sounds: settings of <see cref="SynthVoice"/> shared by the music and the jingles.</summary>
public static class Presets
{
    /// <summary>Two detuned saws behind a filter that bites at each note: fanfares and the victory tune.</summary>
    public static SynthVoice Brass() => new()
    {
        wave1 = Waveform.Saw, wave2 = Waveform.Saw, mix2 = 0.5f, detune2 = 0.09f,
        amp = new Envelope(0.02f, 0.8f, 0.75f, 0.25f),
        cutoff = 500f, keyTrack = 1.2f, resonance = 0.9f, filterEnv = 2.5f, filterDecay = 0.35f,
        scoop = 1.2f, scoopTime = 0.05f, vibratoDepth = 0.25f, vibratoDelay = 0.25f, vibratoHz = 5.2f,
        gain = 0.8f,
    };

    /// <summary>A struck chime (a sine modulated at twice its pitch, the modulation dying away first).</summary>
    public static SynthVoice Bell(float length = 1.2f) => new()
    {
        fmRatio = 2f, fmIndex = 2.2f, fmDecay = length * 0.45f,
        amp = Envelope.Percussive(0.002f, length),
        cutoff = 20000f,
        gain = 0.7f,
    };

    /// <summary>A round, punchy bass: square and saw an octave apart through a low filter.</summary>
    public static SynthVoice Bass() => new()
    {
        wave1 = Waveform.Square, wave2 = Waveform.Saw, mix2 = 0.4f, detune2 = -12f,
        amp = new Envelope(0.004f, 0.35f, 0.55f, 0.06f),
        cutoff = 180f, keyTrack = 1.5f, resonance = 1.1f, filterEnv = 4f, filterDecay = 0.16f,
        gain = 0.9f,
    };

    /// <summary>A deep sustained bass for slow tunes.</summary>
    public static SynthVoice SubBass() => new()
    {
        wave1 = Waveform.Triangle, wave2 = Waveform.Sine, mix2 = 0.5f, detune2 = -12f,
        amp = new Envelope(0.02f, 1.2f, 0.7f, 0.3f),
        cutoff = 20000f,
        gain = 1f,
    };

    /// <summary>A short bright pluck for arpeggios.</summary>
    public static SynthVoice Pluck() => new()
    {
        wave1 = Waveform.Square, wave2 = Waveform.Saw, mix2 = 0.3f, detune2 = 0.07f,
        amp = Envelope.Percussive(0.002f, 0.35f),
        cutoff = 700f, keyTrack = 0.8f, resonance = 1.4f, filterEnv = 5f, filterDecay = 0.12f,
        gain = 0.55f,
    };

    /// <summary>A soft, wide chord bed.</summary>
    public static SynthVoice Pad() => new()
    {
        wave1 = Waveform.Saw, wave2 = Waveform.Saw, mix2 = 0.5f, detune2 = 0.14f,
        amp = new Envelope(0.25f, 1.5f, 0.8f, 0.6f),
        cutoff = 900f, keyTrack = 0.4f, resonance = 0.7f,
        vibratoDepth = 0.06f, vibratoDelay = 0f, vibratoHz = 0.7f,
        gain = 0.35f,
    };

    /// <summary>A bright square lead with vibrato: the arcade voice of the stage tunes.</summary>
    public static SynthVoice Lead() => new()
    {
        wave1 = Waveform.Pulse, wave2 = Waveform.Square, mix2 = 0.45f, detune2 = 0.06f,
        amp = new Envelope(0.006f, 0.5f, 0.7f, 0.12f),
        cutoff = 1400f, keyTrack = 1.5f, resonance = 0.8f, filterEnv = 1.5f, filterDecay = 0.2f,
        vibratoDepth = 0.22f, vibratoDelay = 0.18f, vibratoHz = 5.8f,
        scoop = 0.6f, scoopTime = 0.025f,
        gain = 0.5f,
    };

    /// <summary>A gentle triangle lead for the sad and the calm tunes.</summary>
    public static SynthVoice SoftLead() => new()
    {
        wave1 = Waveform.Triangle, wave2 = Waveform.Sine, mix2 = 0.4f, detune2 = 12f,
        amp = new Envelope(0.03f, 0.9f, 0.65f, 0.35f),
        cutoff = 20000f,
        vibratoDepth = 0.18f, vibratoDelay = 0.3f, vibratoHz = 4.8f,
        gain = 0.7f,
    };
}
