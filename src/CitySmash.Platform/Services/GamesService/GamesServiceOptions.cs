namespace CitySmash.Platform;

/// <summary>How the client is set up before first use.</summary>
public readonly record struct GamesServiceOptions(bool savedGames, bool debugLog);
