namespace CitySmash.Server.Data;

/// <summary>A player's saved game as kept: its played time and its bytes.</summary>
public sealed record SavedCopy(long playedMs, byte[] data);
