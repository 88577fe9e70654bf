using System.Numerics;
using CitySmash.Game.Stage;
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
}
