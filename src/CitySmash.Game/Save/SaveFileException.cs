namespace CitySmash.Game.Save;

/// <summary>A save file text that does not decode to a record; the message names the layer that failed and holds no secret.</summary>
public sealed class SaveFileException(string message, Exception? inner = null) : Exception(message, inner);
