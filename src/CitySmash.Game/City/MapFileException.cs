namespace CitySmash.Game.City;

/// <summary>A map file that cannot be used; the message names the file and the reason.</summary>
public sealed class MapFileException(string path, string reason) : Exception($"{path}: {reason}")
{
    public string path { get; } = path;
    public string reason { get; } = reason;
}
