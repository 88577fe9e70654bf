using CitySmash.Game.Audio;
using CitySmash.Game.Save;
using CitySmash.Game.Services;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Scenes;

/// <summary>
/// The start scene: the game-wide managers, the decorative city with its orbiting
/// camera, the menu with its settings and leaderboard button, the tutorial, and the garage as
/// popup number 0.
/// </summary>
public static class StartScene
{
    /// <summary>What the start scene is made of, for the builders of its parts and for tests.</summary>
    public sealed class Parts
    {
        public required PopupManager popups;
        public required StartSceneMenu.Objects menu;
        public required StartSceneGarage.Objects garage;
        public required GameObject camera;
    }

    /// <summary>The parts of the start scene built last, or null before the first build.</summary>
    public static Parts? built
    {
        get => lastBuilt.Value;
        private set => lastBuilt.Value = value;
    }

    private static readonly RuntimeLocal<Parts?> lastBuilt = new();

    public static void Register() => SceneManager.RegisterScene(SceneNames.Start, Build);

    public static void Build()
    {
        // The game-wide managers: the first of each stays for good, later copies remove themselves.
        new GameObject("SaveManager").AddComponent<SaveManager>();
        StartSceneServices.Build();
        EffectSoundManager.Create();
        TransitionLayout.Build();
        new GameObject("DeviceSetting").AddComponent<DeviceSetting>();
        new GameObject("MenuMusic").AddComponent<MenuMusic>();

        var camera = BuildScenery();

        var popups = new GameObject("PopupManager").AddComponent<PopupManager>();
        var menu = StartSceneMenu.Build();
        var garage = StartSceneGarage.Build(camera, menu);
        // The back key leaves the garage as its BACK button does.
        garage.closeButton.BindKeys(KeyCode.Escape);
        popups.popupObjects = new[] { garage.panel.gameObject };
        popups.backPanel = garage.backPanel;

        built = new Parts { popups = popups, menu = menu, garage = garage, camera = camera };
    }

    /// <summary>The decorative city behind the menu, a 30 × 30 island under a random display level, seen from the slow orbit.</summary>
    private static GameObject BuildScenery()
    {
        GameScenes.ClearInstances();
        var city = CityScenery.Build();
        CityScenery.AddIslandOrbit(city);
        return city.camera;
    }
}
