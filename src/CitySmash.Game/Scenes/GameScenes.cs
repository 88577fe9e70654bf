using CitySmash.Game.City;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Stage;
using CitySmash.Game.Templates;
using CitySmash.Platform;

namespace CitySmash.Game.Scenes;

/// <summary>Registers the scenes this part of the game builds: the stage scene "SampleScene".</summary>
public static class GameScenes
{
    public const string Stage = "SampleScene";
    public const string Start = "StartScene";

    public static void Register()
    {
        GameTemplates.RegisterAll();
        SceneManager.RegisterScene(Stage, SampleScene.Build);
    }

    /// <summary>
    /// A start scene with only its decorative city, for tools run before the menu's own start scene
    /// is registered; a registered start scene is left alone.
    /// </summary>
    public static void EnsureStartScene()
    {
        if (SceneManager.HasScene(Start)) return;
        SceneManager.RegisterScene(Start, BuildCityOnlyStartScene);
    }

    /// <summary>The decorative city of the start scene with its orbiting camera, and nothing else.</summary>
    public static void BuildCityOnlyStartScene()
    {
        ClearInstances();
        CityScenery.AddIslandOrbit(CityScenery.Build());
    }

    /// <summary>Forgets the process-wide instances of a previous scene or runtime before a new one registers.</summary>
    public static void ClearInstances()
    {
        PoliceManager.instance = null;
        DestroyProgressSystem.instance = null;
        MapColorManager.instance = null;
    }
}
