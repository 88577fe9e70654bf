/*
 * Plays the stage scene headless and checks the car's run through it: its wiring, the drop and
 * landing, the countdown, smashing buildings, knocking props away, and the two ways a run fails
 * here. Stage builds the scene and hands back the host and the car. A test then steps frames until
 * physics brings the event about, or calls GameStart and OnTriggerEnter itself to skip the drop.
 * The save record and DestroyProgressSystem.instance are reached through static members, so a test
 * reads them only after Stage has set up its own run.
 */
using CitySmash.Game.Cameras;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Game.Tests.Stage;

public class SampleSceneTests
{
    /// <summary>
    /// The setup callback registers the scenes and fills in the save record first, because the
    /// stage takes its level and car number from that record.
    /// </summary>
    private static (HeadlessHost host, CarParentScript car) Stage(int level, int car = 0)
    {
        var host = new HeadlessHost(SceneNames.Stage, setup: () =>
        {
            GameScenes.Register();
            SaveManager.PlayerData.gameLevel = level;
            SaveManager.PlayerData.myCar = car;
            SaveManager.PlayerData.earnStars = 0;
            // A fixed seed gives the same city each time, so checks that depend on which buildings
            // stand where are repeatable.
            Random.InitState(5);
        });
        host.RunFrame();
        return (host, GameObject.FindWithTag(Tags.Player)!.GetComponent<CarParentScript>()!);
    }

    [Fact]
    public void TheStageHoldsEverythingTheCarWiresItselfTo()
    {
        var (_, car) = Stage(3);
        foreach (var name in new[] { "CarTrail", "TouchSystem", ObjectPooler.GroupName, "Plane", "IslandUnder", "LevelMaker", "MapColorManager", "LeftControl", "RightControl" })
            Assert.NotNull(GameObject.Find(name));
        Assert.Equal(car.gameObject, Platform.Camera.main!.GetComponent<CameraManager>()!.targetCar);
        Assert.Equal(Tags.Floor, GameObject.Find("Plane")!.tag);
        Assert.True(GameObject.FindGameObjectsWithTag(Tags.Building).Length > 0);
    }

    /// <summary>
    /// The first value lies just below the first index, cars.Length just past the last one, and
    /// 1000 far beyond it.
    /// </summary>
    public static TheoryData<int> UnknownCars => [-1, Game.Tuning.CarTuning.cars.Length, 1000];

    [Theory]
    [MemberData(nameof(UnknownCars))]
    public void AnUnknownCarNumberDrivesTheStarterCar(int myCar)
    {
        var (_, car) = Stage(1, myCar);
        // Only the start of the name is compared, so anything the car's name carries after it does
        // not matter.
        Assert.StartsWith("Car0", car.gameObject.name);
    }

    [Fact]
    public void ADroppedCarLandsOnTheIslandStartsTheCountdownAndDrivesAway()
    {
        var (host, car) = Stage(2);
        var progress = DestroyProgressSystem.instance!;
        // Read while the car is still in the air. The countdown starts at the landing, so 60
        // frames after it the value must be one lower and 120 frames after it two lower.
        var limit = progress.GetLeftTime();
        Assert.False(car.isGameStart);

        Assert.True(host.RunUntil(() => car.isGameStart, 600), "the car never touched the floor");
        var landed = car.transform.position;
        host.RunFrames(60);
        Assert.Equal(limit - 1, progress.GetLeftTime());
        host.RunFrames(60);

        Assert.True(System.Numerics.Vector3.Distance(landed, car.transform.position) > 5f, "the car did not drive off");
        Assert.Equal(limit - 2, progress.GetLeftTime());
        Assert.Null(car.endReason);
    }

    [Fact]
    public void SmashingHalfTheBuildingsClearsTheStageOnce()
    {
        var (host, car) = Stage(2);
        // Starts the run directly instead of waiting for the landing, so the hits below come from
        // this test and not from the car's own driving.
        car.GameStart();
        var impact = car.GetComponentInChildren<CarBuildingColisionScript>()!;
        var buildings = GameObject.FindGameObjectsWithTag(Tags.Building);
        var progress = DestroyProgressSystem.instance!;
        var clears = 0;
        var clear = progress.clearEvent!;
        // The counter wraps the handler already in place and still calls it, so the stage reacts
        // to the clear as usual while the calls are counted.
        progress.clearEvent = () => { clears++; clear(); };
        // Hits every building although half are enough: the hits after the clear show that it
        // fires only once and that destroyedPropCount stops rising, while their colliders are
        // still switched off.
        foreach (var b in buildings) impact.OnTriggerEnter(b.GetComponent<BoxCollider>()!);
        Assert.Equal(1, clears);
        Assert.Equal(EndReason.Clear, car.endReason);
        // Half is rounded up: 7 buildings clear at (7 + 1) / 2 = 4, and 8 also at 9 / 2 = 4 in
        // whole numbers.
        Assert.Equal((buildings.Length + 1) / 2, progress.destroyedPropCount);
        Assert.Equal(3, (long)SaveManager.PlayerData.earnStars);
        Assert.All(buildings, b => Assert.False(b.GetComponent<BoxCollider>()!.enabled));
        host.RunFrame();
        Assert.True(GameObject.FindObjectsOfType<ParticleEffect>().Length > 0);
    }

    [Fact]
    public void KnockingAPropAwayNeitherCountsNorExplodes()
    {
        var (_, car) = Stage(6);
        car.GameStart();
        var impact = car.GetComponentInChildren<CarBuildingColisionScript>()!;
        var prop = GameObject.FindGameObjectsWithTag(Tags.Environment)[0];
        impact.OnTriggerEnter(prop.GetComponent<BoxCollider>()!);
        Assert.Equal(0, DestroyProgressSystem.instance!.destroyedPropCount);
        // The rigid body and the disabled collider prove that the hit was handled; without them a
        // count of zero would also fit a hit that was ignored.
        Assert.NotNull(prop.GetComponent<Rigidbody>());
        Assert.False(prop.GetComponent<BoxCollider>()!.enabled);
        Assert.Empty(GameObject.FindObjectsOfType<ParticleEffect>());
    }

    [Fact]
    public void ACarPutOffTheIslandEndsTheRunAsAFallAndTheEndScreenFollowsASecondLater()
    {
        var (host, car) = Stage(3);
        using var _ = host;
        Assert.True(host.RunUntil(() => car.isGameStart, 300));
        host.RunFrames(10);
        // Half the floor's width, at 5 units for each unit of scale: a scale of 30 gives 150, and
        // the car is then put at X = 170, well clear of the ground.
        var edge = GameObject.FindWithTag(Tags.Floor)!.transform.localScale.X * 5f;
        car.transform.position = new System.Numerics.Vector3(edge + 20f, car.transform.position.Y, 0f);
        Assert.True(host.RunUntil(() => car.endReason != null, 10), "leaving the ground did not end the run");
        Assert.Equal(EndReason.Fall, car.endReason);
        var end = Game.UI.EndUISystem.instance!;
        // The two checks bracket the delay of one second: 58 frames after the fall was noticed the
        // end canvas must still be hidden, and at 60 it must be showing.
        host.RunFrames(58);
        Assert.False(end.endCanvas!.activeSelf);
        host.RunFrames(2);
        Assert.True(end.endCanvas.activeSelf);
    }

    [Fact]
    public void AfterAFailureTheSpeedReadoutHoldsAndAFallenCarComesToRestFarBelow()
    {
        var (host, car) = Stage(3);
        using var _ = host;
        Assert.True(host.RunUntil(() => car.isGameStart, 300));
        host.RunFrames(60);
        car.GameEnd();
        // Taken right after GameEnd, so any later change of the label, even while the car is moved
        // far down, fails the test.
        var shown = DestroyProgressSystem.instance!.speedLabel;
        host.RunFrames(30);
        Assert.Equal(shown, DestroyProgressSystem.instance.speedLabel);
        Assert.False(car.isAtRest);

        // Places the car one unit below the rest height, which spares the test the long fall; two
        // frames are then enough for it to count as resting.
        car.transform.position = new System.Numerics.Vector3(0f, CarParentScript.FallenRestHeight - 1f, 0f);
        host.RunFrames(2);
        Assert.True(car.isAtRest);
        var at = car.transform.position;
        host.RunFrames(120);
        Assert.Equal(at, car.transform.position);
        Assert.Equal(shown, DestroyProgressSystem.instance.speedLabel);
    }
}
