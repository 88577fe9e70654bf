using CitySmash.Game.Cameras;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Stage;
using CitySmash.Game.Templates;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.Scenes;

/// <summary>
/// The stage scene: police dispatcher, progress system, effect pool, the generated island, the
/// player's car maker, the chase camera, the trail and the steering input.
/// </summary>
public static class SampleScene
{
    /// <summary>Set by tools (sim, shot, demos) before loading: called last in the scene's build to add what drives the car (the autopilot), so the stage plays itself.</summary>
    public static Action? addDriver
    {
        get => driver.Value;
        set => driver.Value = value;
    }

    private static readonly RuntimeLocal<Action?> driver = new();

    /// <summary>Set by tools (the window's stage recorder): called first in the scene's build, before anything of the stage is made or drawn at random.</summary>
    public static Action? beforeBuild
    {
        get => before.Value;
        set => before.Value = value;
    }

    private static readonly RuntimeLocal<Action?> before = new();

    public static void Build()
    {
        beforeBuild?.Invoke();
        GameScenes.ClearInstances();
        // Pursuit: the dispatcher with its police templates.
        var police = new GameObject("PoliceManager").AddComponent<PoliceManager>();
        police.policePrefab = PoliceTemplates.All();
        police.requestTerm = PursuitTuning.requestTerm;
        var progress = new GameObject("DestroyProgressSystem").AddComponent<DestroyProgressSystem>();

        new GameObject(ObjectPooler.GroupName);
        var pool = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        pool.poolingPrefab = ExplosionTemplates.Names().Select(n => Resources.Load(ExplosionTemplates.Path(n))!)
            .Append(Resources.Load(PoliceTemplates.SirenPath)!) // pursuit: the siren indicator
            .ToArray();

        var city = CityScenery.Build();
        city.camera.GetComponent<Platform.Camera>()!.fieldOfView = CameraTuning.fieldOfView;
        var chase = city.camera.AddComponent<CameraManager>();
        chase.xzDistance = CameraTuning.xzDistance;
        chase.yDistance = CameraTuning.yDistance;
        chase.trackSpeed = CameraTuning.trackSpeed;
        chase.weightSensivity = CameraTuning.weightSensivity;
        chase.maxWeight = CameraTuning.maxWeight;

        var maker = new GameObject("PlayerCarMaker").AddComponent<PlayerCarMaker>();
        maker.cars = CarTemplates.All();

        GameObject.Instantiate(Resources.Load(GameTemplates.TrailPath)!).name = "CarTrail";
        new GameObject("StageMusic").AddComponent<StageMusic>();
        var touch = new GameObject("TouchSystem").AddComponent<TouchControlScript>();
        StageHud.Build(progress, touch);
        PoliceTemplates.BuildSirenCanvas(); // pursuit: the overlay the siren indicators sit on

        UI.StageFrontEnd.Build();
        addDriver?.Invoke();
    }
}
