using CitySmash.Platform;

namespace CitySmash.Game.Save;

/// <summary>The identifiers the games service gave the game's entries; they are configuration, read from the settings.</summary>
public static class GPGSIds
{
    /// <summary>The settings key that holds the stage-ranking board's identifier.</summary>
    public const string StageRankingSetting = "leaderboard_stage_ranking";

    /// <summary>The stage-ranking leaderboard, fed with the best stage reached.</summary>
    public static string leaderboard_stage_ranking => Settings.Get(StageRankingSetting, "");
}
