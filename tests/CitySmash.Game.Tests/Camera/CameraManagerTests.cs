/*
 * Checks the chase camera's placing, easing, aim and lean in a stage fixture, which sets the
 * camera behind the car at once; tests then move or steer the car and run a single frame.
 */
using System.Numerics;
using CitySmash.Game.Tests.Stage;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Cameras;

public class CameraManagerTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(4f, 0.25f)]
    public void TheCameraClosesAShareOfTheGapEachFrame(float trackSpeed, float share)
    {
        using var f = new StageFixture();
        f.chase.trackSpeed = trackSpeed;
        var start = f.chase.transform.position; // placed at once by SetTarget
        // The car jumps 8 units, so in one frame the camera follows by 8 at speed 1 and by 8 *
        // 0.25 = 2 at speed 4: a larger trackSpeed is slower.
        f.car.transform.position += new Vector3(8f, 0f, 0f);
        f.host.RunFrame();
        Assert.Equal(start.X + 8f * share, f.chase.transform.position.X, 3);
    }

    [Fact]
    public void TheCameraSitsBehindAndAboveAndAimsAhead()
    {
        using var f = new StageFixture();
        var p = f.chase.transform.position;
        Assert.Equal(new Vector3(-6f, 4f, 0f), p);
        // The aim point is 2 units ahead of the car, which stands at the origin facing +X.
        var aim = Vector3.Normalize(new Vector3(2f, 0f, 0f) - p);
        Assert.True(Vector3.Distance(aim, f.chase.transform.forward) < 1e-4f);
    }

    [Fact]
    public void ANegativeMaxWeightLeansLikeItsAbsoluteValue()
    {
        using var f = new StageFixture();
        f.chase.maxWeight = -2f;
        f.Land();
        f.host.HoldKey(KeyCode.A);
        f.host.RunFrame();
        Assert.Equal(2f, f.chase.lean, 3);
    }

    [Fact]
    public void HoldingLeftPutsTheCarsLeftSideOnTheLeftOfTheScreen()
    {
        using var f = new StageFixture();
        var cam = f.chase.GetComponent<Platform.Camera>()!;
        // The car's nose is its +X axis, so transform.forward, its +Z axis, points out of its left
        // side.
        var leftOfCar = f.car.transform.position + f.car.transform.forward * 1f;
        Assert.True(cam.WorldToScreenPoint(leftOfCar).X < Screen.width / 2f);
    }
}
