namespace CitySmash.Tools.Replays;

/// <summary>Bytes that are not a whole, valid replay this game can play; the message is one line saying why.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
