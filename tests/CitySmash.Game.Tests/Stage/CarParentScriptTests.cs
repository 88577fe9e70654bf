using System.Numerics;
using CitySmash.Game.Save;
using CitySmash.Game.Stage;
using CitySmash.Game.Templates;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Stage;

public class CarParentScriptTests
{
    private static CarParentScript Car(float heading, float accel, float drift, params (int bucket, float value)[] buckets)
    {
        using var f = new StageFixture(accel: accel);
        f.car.transform.eulerAngles = new Vector3(0, heading, 0);
        Array.Clear(f.car.speed);
        foreach (var (b, v) in buckets) f.car.speed[b] = v;
        f.car.SetDriftValue(drift);
        return f.car;
    }

    [Theory]
    // heading, bucket, value, accel, grip → bucket 0, bucket 90, sumSpeed
    [InlineData(0f, 90, 2f, 1f, 2f, 2f, 1f, 2f)]
    [InlineData(90f, 0, 2f, 1f, 2f, 1f, 2f, 3f)]
    [InlineData(0f, 90, 2f, 1f, 1f, 1f, 2f, 3f)] // a grip of 1 keeps every bucket: only accel goes to the heading
    public void AccelerateDrainsOtherHeadingsIntoTheCurrentOne(float heading, int bucket, float value, float accel, float grip,
        float bucket0, float bucket90, float sum)
    {
        var car = Car(heading, accel, grip, (bucket, value));
        car.Accelerate();
        Assert.Equal(bucket0, car.speed[0], 5);
        Assert.Equal(bucket90, car.speed[90], 5);
        Assert.Equal(sum, car.sumSpeed, 5);
        Assert.Equal(value + accel, car.speed.Sum(), 4);
    }

    [Fact]
    public void TheCarMovesByTheSumOfItsBuckets()
    {
        var car = Car(0f, 1f, 2f, (90, 2f));
        car.Accelerate();
        var before = car.transform.position;
        car.AdjustPosition();
        var moved = car.transform.position - before;
        Assert.Equal(2f, moved.X, 4);
        Assert.Equal(-1f, moved.Z, 4);
    }

    [Theory]
    [InlineData(359.6f, 359)] // a heading that rounds to 360 uses bucket 359
    [InlineData(10.4f, 10)]
    [InlineData(10.6f, 11)]
    public void TheHeadingPicksItsBucket(float heading, int bucket)
    {
        var car = Car(heading, 1f, 2f);
        car.Accelerate();
        Assert.Equal(1f, car.speed[bucket], 4);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(3f, 8f)]
    [InlineData(12f, 2f)]
    [InlineData(30f, 2f)]
    public void GripFallsWithSpeed(float sumSpeed, float grip)
    {
        using var f = new StageFixture(driftMax: 10f, driftMin: 2f);
        f.car.sumSpeed = sumSpeed;
        f.car.AdjustHandlingBySpeed();
        Assert.Equal(grip, f.car.GetDriftValue(), 4);
    }

    [Theory]
    [InlineData(310f, 50f)]
    [InlineData(309f, 51f)]
    [InlineData(330f, 30f)]
    [InlineData(45f, 45f)]
    [InlineData(180f, 180f)]
    public void AnglesFoldIntoZeroTo180(float angle, float folded)
    {
        using var f = new StageFixture();
        Assert.Equal(folded, f.car.GetProperAngle(angle), 3);
    }

    [Theory]
    [InlineData(310f, 0f, null)]
    [InlineData(309f, 0f, EndReason.Tilt)]
    [InlineData(0f, 330f, null)]
    [InlineData(0f, 329f, EndReason.Tilt)]
    public void TippingOverEndsTheRun(float x, float z, EndReason? end)
    {
        using var f = new StageFixture();
        f.Land();
        f.car.transform.eulerAngles = new Vector3(x, 0f, z);
        f.car.CheckIsGameOver();
        Assert.Equal(end, f.car.endReason);
    }

    [Fact]
    public void SteeringNeedsARunningCar()
    {
        using var f = new StageFixture(handling: 5f);
        f.car.LeftHandling(1f);
        Assert.Equal(0f, f.car.transform.eulerAngles.Y, 3);
        f.Land();
        f.car.LeftHandling(1f);
        Assert.Equal(355f, f.car.transform.eulerAngles.Y, 3);
        f.car.RightHandling(3f); // clamped to a full turn
        Assert.Equal(0f, f.car.transform.eulerAngles.Y, 3);
        f.car.GameEnd();
        f.car.RightHandling(1f);
        Assert.Equal(0f, f.car.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void LandingStartsTheCountdownAndTheFirstEndWins()
    {
        using var f = new StageFixture(level: 1);
        Assert.False(f.progress.isCounting);
        f.Land();
        Assert.True(f.progress.isCounting);
        f.car.GameClear();
        f.car.GameEnd();
        f.car.GameEndTimeOut();
        Assert.Equal(EndReason.Clear, f.car.endReason);
        Assert.False(f.progress.isCounting);
        Assert.Equal(3, (long)CitySmash.Game.Save.SaveManager.PlayerData.earnStars); // 30 s left
    }

    [Fact]
    public void TheCarWiresItselfToTheStage()
    {
        using var f = new StageFixture();
        Assert.Equal(f.car.gameObject, f.chase.targetCar);
        Assert.Equal(f.car.gameObject, f.touch.targetCar);
        Assert.Equal(0.5f, f.progress.goal);
        Assert.NotNull(f.progress.clearEvent);
        Assert.NotNull(f.progress.failEvent);
    }

    [Theory]
    // what the ground contact leaves, whether the car had landed, time left → how the run ends, stars added
    [InlineData(Tags.Floor, true, 5, EndReason.Fall, 1)]
    [InlineData(Tags.Floor, true, 25, EndReason.Fall, 3)]
    [InlineData(Tags.Floor, false, 25, null, 0)] // still dropping in: leaving the ground is no fall
    [InlineData(Tags.Building, true, 25, null, 0)]
    [InlineData("Untagged", true, 25, null, 0)]
    public void LeavingTheIslandsGroundEndsARunningCarsRunAsAFall(string left, bool landed, int timeLeft, EndReason? end, int stars)
    {
        using var f = new StageFixture();
        var contact = new GameObject("FloorContact");
        contact.transform.SetParent(f.car.transform, false);
        var trigger = contact.AddComponent<CarFloorColision>();
        var ground = new GameObject("Ground") { tag = left };
        var box = ground.AddComponent<BoxCollider>();
        f.host.RunFrame();
        if (landed)
        {
            trigger.OnTriggerEnter(box);
            Assert.Equal(left == Tags.Floor, f.car.isGameStart); // only the ground starts the run
            f.Land();
        }
        f.progress.time = timeLeft;
        trigger.OnTriggerExit(box);
        Assert.Equal(end, f.car.endReason);
        Assert.Equal(end != null, f.car.isGameEnd);
        Assert.Equal(stars, (long)SaveManager.PlayerData.earnStars);
        Assert.Equal(landed && end == null, f.progress.isCounting);
    }

    [Theory]
    // key, developer mode → the stage the key jumps to (0 for none)
    [InlineData(KeyCode.Alpha0, true, 1)]
    [InlineData(KeyCode.Alpha1, true, 4)]
    [InlineData(KeyCode.Alpha9, true, 28)]
    [InlineData(KeyCode.Q, true, 31)]
    [InlineData(KeyCode.W, true, 34)]
    [InlineData(KeyCode.E, true, 37)]
    [InlineData(KeyCode.R, true, 40)]
    [InlineData(KeyCode.T, true, 0)]
    [InlineData(KeyCode.Alpha5, false, 0)] // a player's number keys do nothing
    [InlineData(KeyCode.R, false, 0)]
    public void InDeveloperModeTheLevelKeysFlyStraightToTheirStage(KeyCode key, bool developer, int stage)
    {
        using var f = new StageFixture(level: 6);
        Application.isEditor = developer;
        f.Land();
        // Held down for eleven frames: it counts once, as it goes down.
        f.host.HoldKey(key);
        f.host.RunFrames(11);
        f.host.ReleaseKey(key);
        Assert.Equal(stage == 0 ? 6 : stage, (int)SaveManager.PlayerData.gameLevel);
        // The clear flight, and nothing else of a clear: no end, no stars, the countdown runs on.
        Assert.Equal(stage != 0, f.chase.isEndMode);
        Assert.Equal(stage != 0 ? 10f : 0f, f.car.transform.eulerAngles.Z, 2);
        Assert.Null(f.car.endReason);
        Assert.Equal(0L, (long)SaveManager.PlayerData.earnStars);
        Assert.True(f.progress.isCounting);
    }

    [Theory]
    // car heading, nose raised (Euler z) → where the trail sits for a car at (3, 1, −2)
    [InlineData(0f, 0f, 2f, 1.2f, -2f)]
    [InlineData(90f, 0f, 3f, 1.2f, -1f)] // heading 90 drives along −z: the trail is on the +z side
    [InlineData(180f, 0f, 4f, 1.2f, -2f)]
    [InlineData(0f, 30f, 2.1339746f, 0.7f, -2f)] // nose up: the trail hangs lower, and is raised along world up
    public void TheTrailSitsOneUnitBehindTheNoseAndAFifthAbove(float heading, float pitch, float x, float y, float z)
    {
        using var f = new StageFixture();
        var trail = GameObject.Instantiate(Resources.Load(GameTemplates.TrailPath)!);
        var follow = trail.GetComponent<FollowingTrailScript>()!;
        trail.transform.position = new Vector3(-7f, -7f, -7f);
        f.car.transform.position = new Vector3(3f, 1f, -2f);
        f.car.transform.eulerAngles = new Vector3(0f, heading, pitch);
        f.host.RunFrame();
        Assert.Equal(new Vector3(-7f, -7f, -7f), trail.transform.position); // no car yet: it stays
        follow.SetTarget(f.car.gameObject);
        f.host.RunFrame();
        var at = trail.transform.position;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), at) < 1e-4f, $"trail at {at}");
    }

    /// <summary>Moves and turns an object a little in its every update, as anything in the stage may.</summary>
    private sealed class Mover : Behaviour
    {
        public Transform? target;

        public override void Update()
        {
            target!.position += new Vector3(0.5f, 0f, 0.25f);
            target.eulerAngles += new Vector3(0f, 7f, 0f);
        }
    }

    [Fact]
    public void TheTrailFollowsTheCarAfterEverythingHasMovedInTheFrame()
    {
        using var f = new StageFixture();
        var trail = GameObject.Instantiate(Resources.Load(GameTemplates.TrailPath)!);
        trail.GetComponent<FollowingTrailScript>()!.SetTarget(f.car.gameObject);
        // Updated after the trail's object: the trail must still see where the car ends up this frame.
        new GameObject("Mover").AddComponent<Mover>().target = f.car.transform;
        for (int i = 0; i < 5; i++)
        {
            f.host.RunFrame();
            var car = f.car.transform;
            Assert.True(Vector3.Distance(car.position - car.right + new Vector3(0f, 0.2f, 0f), trail.transform.position) < 1e-4f);
        }
    }

    [Theory]
    // moves of the trail, each this far → points in the ribbon (where it started, then each move; the newest 24)
    [InlineData(5, 1f, 6)]
    [InlineData(23, 1f, 24)]
    [InlineData(30, 1f, 24)]
    [InlineData(8, 0f, 1)]      // standing still adds nothing
    [InlineData(8, 0.004f, 3)]  // creeping adds a point each 0.01 or more from the last
    public void TheRibbonRunsThroughTheTrailsLastPlacesNewestFirst(int moves, float step, int points)
    {
        using var f = new StageFixture();
        var trail = GameObject.Instantiate(Resources.Load(GameTemplates.TrailPath)!);
        var line = trail.GetComponent<LineRenderer>()!;
        Assert.Equal(24, trail.GetComponent<TrailRibbon>()!.length);
        trail.transform.position = Vector3.Zero;
        f.host.RunFrame();
        for (int i = 1; i <= moves; i++)
        {
            trail.transform.position = new Vector3(i * step, 0f, 0f);
            f.host.RunFrame();
        }
        Assert.Equal(points, line.points.Length);
        if (step < 0.01f) return;
        for (int k = 0; k < points; k++) Assert.Equal(new Vector3((moves - k) * step, 0f, 0f), line.points[k]);
    }
}
