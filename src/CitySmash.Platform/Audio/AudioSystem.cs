namespace CitySmash.Platform;

/// <summary>The sound sources of one runtime, which the host plays.</summary>
public sealed class AudioSystem
{
    internal void Clear() { }
}
