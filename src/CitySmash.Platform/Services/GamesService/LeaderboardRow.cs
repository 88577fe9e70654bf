namespace CitySmash.Platform;

/// <summary>One line of a leaderboard: its rank, the player's name and score, and whether it is the viewer's own.</summary>
public readonly record struct LeaderboardRow(int rank, string name, long score, bool isSelf);
