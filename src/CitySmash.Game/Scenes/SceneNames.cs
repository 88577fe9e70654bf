namespace CitySmash.Game.Scenes;

/// <summary>The names of the game's two scenes, the one place they are spelled.</summary>
public static class SceneNames
{
    /// <summary>The menu, with the garage and the decorative city.</summary>
    public const string Start = "StartScene";

    /// <summary>One stage; loaded again for every stage and for a continue.</summary>
    public const string Stage = "SampleScene";
}
