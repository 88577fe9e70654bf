namespace CitySmash.Game;

/// <summary>
/// Every tag the game's objects carry: the game's own, and the platform's two again, so the game
/// names each tag through this one class.
/// </summary>
public static class Tags
{
    public const string Untagged = Platform.Tags.Untagged;
    public const string MainCamera = Platform.Tags.MainCamera;

    /// <summary>The player's car.</summary>
    public const string Player = "player";

    /// <summary>A police car.</summary>
    public const string Police = "police";

    /// <summary>A building: smashed ones count toward the stage's goal.</summary>
    public const string Building = "map";

    /// <summary>An environment prop (a tree, a lamp, a bench): knocked away, but not counted.</summary>
    public const string Environment = "env";

    /// <summary>The island's ground plane, which the cars land on.</summary>
    public const string Floor = "floor";
}
