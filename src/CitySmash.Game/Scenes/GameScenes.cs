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

/// <summary>Registers the scenes this part of the game builds: the stage scene "SampleScene".</summary>
public static class GameScenes
{
    public const string Stage = SceneNames.Stage;
    public const string Start = SceneNames.Start;

    public static void Register()
    {
        GameTemplates.RegisterAll();
        if (!listening)
        {
            listening = true;
            Runtime.resetting += ForgetRuntime;
        }
        SceneManager.RegisterScene(SceneNames.Stage, SampleScene.Build);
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

    /// <summary>
    /// Forgets every process-wide instance when a fresh runtime starts (tools and tests run several
    /// in one process): a singleton of the old runtime must not stand in for the new one's.
    /// </summary>
    private static void ForgetRuntime()
    {
        ClearInstances();
        ObjectPooler.instance = null;
        TransitionManager.instance = null;
        PopupManager.instance = null;
        EndUISystem.instance = null;
        EffectSoundManager.instance = null;
        GPGSSystem.instance = null;
        AttributionManager.instance = null;
        SocialManager.instance = null;
        LevelManager.instance = null;
        SaveManager.singletone = null;
    }

    private static bool listening;
}
