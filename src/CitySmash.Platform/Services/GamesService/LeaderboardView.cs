namespace CitySmash.Platform;

/// <summary>What the leaderboard screen shows: the best players of one board, the viewer's own row included.</summary>
public sealed record LeaderboardView(string title, IReadOnlyList<LeaderboardRow> rows);
