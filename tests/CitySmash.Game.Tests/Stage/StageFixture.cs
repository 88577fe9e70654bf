using CitySmash.Game.Cameras;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Stage;

/// <summary>
/// A stage scene without a city: a car of given values (gravity off), the progress system, a chase
/// camera, the HUD and the steering input. Built under the stage scene's name so the car wires
/// itself up, in a test world of its own.
/// </summary>
internal sealed class StageFixture : IDisposable
{
    private readonly TestWorld world = new();
    public HeadlessHost host => world.host;
    public CarParentScript car = null!;
    public DestroyProgressSystem progress = null!;
    public TouchControlScript touch = null!;
    public CameraManager chase = null!;
    public (Button left, Button right) controls;

    public StageFixture(int level = 1, float accel = 0f, float handling = 5f, float driftMax = 2f, float driftMin = 1f, float startSpeed = 0f)
    {
        SaveManager.PlayerData.gameLevel = level;
        SaveManager.PlayerData.earnStars = 0;
        SceneManager.RegisterScene(SceneNames.Stage, () =>
        {
            GameScenes.ClearInstances();
            progress = new GameObject("DestroyProgressSystem").AddComponent<DestroyProgressSystem>();
            var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
            cam.AddComponent<Platform.Camera>();
            chase = cam.AddComponent<CameraManager>();
            chase.xzDistance = 6;
            chase.yDistance = 4;
            chase.trackSpeed = 1;
            chase.weightSensivity = 1;
            chase.maxWeight = 2;
            touch = new GameObject("TouchSystem").AddComponent<TouchControlScript>();
            controls = StageHud.Build(progress, touch);
            var go = new GameObject("Car") { tag = Tags.Player };
            var body = go.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.isKinematic = true;
            car = go.AddComponent<CarParentScript>();
            car.accel = accel;
            car.handling = handling;
            car.driftValueMax = driftMax;
            car.driftValueMin = driftMin;
            car.startSpeed = startSpeed;
            car.startDirectionSpeed = 0f;
            car.startDirectionDriftValue = 2f;
        });
        host.LoadScene(SceneNames.Stage);
        host.RunFrame(); // starts
    }

    public void Dispose() => world.Dispose();

    /// <summary>As if the car had touched the ground.</summary>
    public void Land() => car.GameStart();
}
