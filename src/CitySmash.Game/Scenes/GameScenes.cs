using CitySmash.Game.Audio;
using CitySmash.Game.City;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Save;
using CitySmash.Game.Services;
using CitySmash.Game.Stage;
using CitySmash.Game.Templates;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Scenes;

/// <summary>The game's two scenes: the stage "SampleScene" and the menu "StartScene".</summary>
public static class GameScenes
{
    /// <summary>Registers the game's templates (once per process) and its two scenes in the current runtime.</summary>
    public static void Register()
    {
        GameTemplates.RegisterAll();
        SceneManager.RegisterScene(SceneNames.Stage, SampleScene.Build);
        StartScene.Register();
    }

    /// <summary>The decorative city of the start scene with its orbiting camera, and nothing else.</summary>
    public static void BuildCityOnlyStartScene()
    {
        ClearInstances();
        CityScenery.AddIslandOrbit(CityScenery.Build());
    }

    /// <summary>Forgets the stage's instances of a previous scene before a new one registers its own.</summary>
    public static void ClearInstances()
    {
        PoliceManager.instance = null;
        DestroyProgressSystem.instance = null;
        MapColorManager.instance = null;
    }
}
