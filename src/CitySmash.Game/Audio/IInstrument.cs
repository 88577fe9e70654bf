namespace CitySmash.Game.Audio;

/// <summary>Something the loop sequencer can play a note on: a synth voice or a drum.</summary>
public interface IInstrument
{
    /// <summary>How long the note still sounds after its gate closes, in samples.</summary>
    int TailSamples { get; }

    /// <summary>
    /// Adds one note into <paramref name="into"/> (gate plus tail long): held for
    /// <paramref name="gate"/> samples, loudness 0 to 1. Several pitches sound as one chord
    /// (struck together, through one filter); a drum plays its own pitch unless it is tuned.
    /// </summary>
    void Render(Span<float> into, ReadOnlySpan<float> hz, int gate, float velocity);
}
