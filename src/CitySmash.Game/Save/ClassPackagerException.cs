namespace CitySmash.Game.Save;

/// <summary>A packed text that does not unpack: the whole unpack fails and the caller keeps what it had.</summary>
public sealed class ClassPackagerException(string message, Exception? inner = null) : FormatException(message, inner);
