namespace CitySmash.Game.Audio;

/// <summary>The shapes an <see cref="Oscillator"/> can make.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
    /// <summary>A narrow pulse (quarter duty): the thin, reedy sound of small arcade speakers.</summary>
    Pulse,
}
