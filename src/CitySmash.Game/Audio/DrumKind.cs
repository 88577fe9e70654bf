namespace CitySmash.Game.Audio;

/// <summary>The drums of the game's music.</summary>
public enum DrumKind
{
    Kick,
    Snare,
    ClosedHat,
    OpenHat,
    Clap,
    /// <summary>A short wooden tick for quiet grooves.</summary>
    Rim,
    /// <summary>A tuned drum: plays the note it is given.</summary>
    Tom,
}
