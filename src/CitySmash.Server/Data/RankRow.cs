namespace CitySmash.Server.Data;

/// <summary>One player's line of a board: rank (1 + the players with a better score), id, name and best score.</summary>
public sealed record RankRow(long rank, long id, string name, long score);
