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
        StartScene.Register();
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
