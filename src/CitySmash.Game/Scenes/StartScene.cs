using System.Numerics;
using CitySmash.Game.Save;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Scenes;

/// <summary>
/// The start scene "StartScene": the process-wide managers, the decorative city with its orbiting
/// camera, the menu with its settings and leaderboard button, the tutorial, and the garage as
/// popup number 0.
/// </summary>
public static class StartScene
{
    public const string Name = SceneNames.Start;

    /// <summary>What the start scene is made of, for the builders of its parts and for tests.</summary>
    public sealed class Parts
    {
        public required PopupManager popups;
        public required StartSceneMenu.Objects menu;
        public required StartSceneGarage.Objects garage;
        public required GameObject camera;
    }

    /// <summary>The parts of the start scene built last, or null before the first build.</summary>
    public static Parts? built { get; private set; }

    public static void Register() => SceneManager.RegisterScene(Name, Build);

    public static void Build()
    {
        // The process-wide managers: the first of each stays for good, later copies remove themselves.
        new GameObject("SaveManager").AddComponent<SaveManager>();
        TransitionLayout.Build();
        new GameObject("DeviceSetting").AddComponent<DeviceSetting>();

        var camera = BuildScenery();

        var popups = new GameObject("PopupManager").AddComponent<PopupManager>();
        var menu = StartSceneMenu.Build();
        var garage = StartSceneGarage.Build(camera, menu);
        popups.popupObjects = new[] { garage.panel.gameObject };
        popups.backPanel = garage.backPanel;

        built = new Parts { popups = popups, menu = menu, garage = garage, camera = camera };
    }

    /// <summary>The view behind the menu; returns the main camera.</summary>
    private static GameObject BuildScenery()
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Platform.Camera>();
        camera.backgroundColor = new Color(0.49f, 0.74f, 0.93f, 1f);
        cameraObject.transform.position = new Vector3(-72f, 46f, 0f);
        cameraObject.transform.LookAt(new Vector3(0f, 15f, 0f), Vector3.UnitY);
        return cameraObject;
    }
}
