using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>The front end's part of the stage scene: the end-of-stage screen, and the wipes for a stage started on its own.</summary>
public static class StageFrontEnd
{
    public const string SystemName = "EndUISystem";

    /// <summary>
    /// Adds the end screen to the stage scene being built, and a transition manager for a stage
    /// loaded straight from the command line (one kept from the menu makes the new one remove
    /// itself). A scene that has its end screen already keeps that one.
    /// </summary>
    public static EndUISystem Build()
    {
        if (GameObject.Find(SystemName)?.GetComponent<EndUISystem>() is { } built) return built;
        TransitionLayout.Build();
        return EndScreenLayout.Build();
    }
}
