/*
 * Runs a headless stage scene frame by frame to check the police indicators at the screen edges
 * and the flashing lights on police cars and the fire engine. Each test builds its own
 * PursuitStage, which loads the scene and sends police by hand, then moves the car and runs one
 * frame so the game recomputes the indicator before anything is read. Places are checked twice, as
 * local positions from the canvas centre and as screen points from the bottom left corner. The
 * light tests instead sample which of two objects is active over many frames.
 */
using System.Numerics;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Stage;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Pursuit;

public class SirenTests
{
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(4.75f, 0.85f)]
    [InlineData(7f, 0.7f)]
    public void TheIndicatorScaleFollowsTheDistanceToThePlayer(float distance, float scale)
    {
        using var stage = new PursuitStage(5);
        stage.StopPlayerOnTheGround();
        var police = stage.Active(stage.Ground(new Vector3(-20f, 0f, 0f)));
        police.isAccel = false;
        // With the engine off and gravity off, the car stays at the distance set below while the
        // frame runs; otherwise it would move before Distance is measured.
        police.GetComponent<Rigidbody>()!.useGravity = false;
        police.transform.position = stage.player.transform.position + new Vector3(0f, 0f, distance);
        stage.host.RunFrame();
        Assert.Equal(distance, police.Distance, 2);
        Assert.Equal(scale, police.SirenScale, 2);
        // The scale is applied to X and Y only, and Z is expected to be 0.
        Assert.Equal(new Vector3(scale, scale, 0f), police.mySirenObject!.transform.localScale);
    }

    [Theory]
    // where the police car is seen from the camera: right, up → where the indicator sticks
    [InlineData(-300f, 0f, "left")]
    [InlineData(0f, 300f, "top")]
    public void AnIndicatorOfACarOffScreenSticksToTheEdge(float right, float up, string edge)
    {
        using var stage = new PursuitStage(5);
        stage.StopPlayerOnTheGround();
        var police = stage.Active(stage.Ground(new Vector3(-20f, 0f, 0f)));
        police.isAccel = false;
        police.GetComponent<Rigidbody>()!.useGravity = false;
        var cam = Platform.Camera.main!.transform;
        // A point 20 units ahead of the camera and 300 to one side or above lies far outside the
        // view but still in front of it, so this covers clamping without the behind-the-camera
        // case.
        var at = cam.position + cam.forward * 20f + cam.right * right + cam.up * up;
        police.transform.position = at with { Y = MathF.Max(at.Y, 2f) }; // never low enough to count as fallen out
        stage.host.RunFrame();
        var s = police.SirenScale;
        var placed = police.mySirenObject!.transform.localPosition;
        var screen = police.mySirenObject.GetComponent<RectTransform>()!.screenPosition;
        if (edge == "left")
        {
            // The margin is 100 times the scale, and local positions count from the middle of a
            // 1280 × 720 canvas. At scale 0.7 the margin is 70, so the left edge gives 70 - 640 =
            // -570 locally and 70 on screen.
            Assert.Equal(100f * s - 640f, placed.X, 2);
            Assert.Equal(100f * s, screen.X, 1);
        }
        else
        {
            // Y grows upwards: at scale 0.7 the top place is 720 - 70 = 650 on screen and 650 -
            // 360 = 290 from the centre.
            Assert.Equal(720f - 100f * s - 360f, placed.Y, 2);
            Assert.Equal(720f - 100f * s, screen.Y, 1);
        }
    }

    [Theory]
    // where the police car is from the camera, on the road: right, back → the edge, and the side of
    // the edge's middle the indicator sits on (the camera looks down steeply, so a car must be about
    // ten units back before it is behind it, and far to the side before it leaves the bottom edge)
    [InlineData(0f, 14f, "bottom", 0)]
    [InlineData(0f, 60f, "bottom", 0)]
    [InlineData(-3f, 14f, "bottom", -1)]
    [InlineData(3f, 14f, "bottom", 1)]
    [InlineData(-12f, 14f, "bottom", -1)]
    [InlineData(-60f, 12f, "left", -1)]
    [InlineData(60f, 12f, "right", -1)]
    public void AnIndicatorOfACarBehindTheCameraSticksToTheEdgeOnItsOwnSide(float right, float back, string edge, int side)
    {
        using var stage = new PursuitStage(5);
        var police = HeldStill(stage);
        var cam = Platform.Camera.main!.transform;
        // The camera's tilt is removed and the length restored to 1, so that right and back are
        // distances measured along the road.
        var behind = Vector3.Normalize(cam.forward with { Y = 0f });
        var across = Vector3.Normalize(cam.right with { Y = 0f });
        police.transform.position = (cam.position - behind * back + across * right) with { Y = stage.player.transform.position.Y };
        stage.host.RunFrame();
        // Guards the setup: a negative Z means the point is behind the camera. Without this check
        // a case could pass while testing a car that is merely off screen.
        Assert.True(Platform.Camera.main!.WorldToScreenPoint(police.transform.position).Z < 0f);

        var m = 100f * police.SirenScale;
        var placed = police.mySirenObject!.transform.localPosition;
        var screen = police.mySirenObject.GetComponent<RectTransform>()!.screenPosition;
        switch (edge)
        {
            case "bottom":
                Assert.Equal(m - 360f, placed.Y, 2);
                Assert.Equal(m, screen.Y, 1);
                AssertSide(side, placed.X);
                break;
            case "left":
                Assert.Equal(m - 640f, placed.X, 2);
                Assert.Equal(m, screen.X, 1);
                AssertSide(side, placed.Y);
                break;
            default:
                Assert.Equal(640f - m, placed.X, 2);
                Assert.Equal(1280f - m, screen.X, 1);
                AssertSide(side, placed.Y);
                break;
        }
        // Whichever edge was chosen, the other coordinate must keep the margin too, so the
        // indicator cannot slide into a corner and off the canvas.
        Assert.InRange(placed.X, m - 640f, 640f - m);
        Assert.InRange(placed.Y, m - 360f, 360f - m);
    }

    [Theory]
    // the window after the car started: width, height; where the car is seen: right, up (in front) or behind
    [InlineData(1920, 1080, 300f, 0f)]
    [InlineData(1920, 1080, 0f, 300f)]
    [InlineData(800, 600, 300f, 0f)]
    [InlineData(800, 600, 0f, 300f)]
    [InlineData(2560, 1080, 300f, 0f)]
    [InlineData(2560, 1080, 0f, -20f)]
    public void AfterTheWindowChangesSizeIndicatorsStickToTheNewEdges(int width, int height, float right, float up)
    {
        using var stage = new PursuitStage(5);
        var police = HeldStill(stage);
        // The size changes only after the car has its indicator, so the next frame has to pick up
        // the new size rather than one remembered from the start.
        stage.host.runtime.screenWidth = width;
        stage.host.runtime.screenHeight = height;
        var cam = Platform.Camera.main!.transform;
        if (up < 0f)
        {
            // straight behind the camera, down on the road
            var behind = Vector3.Normalize(cam.forward with { Y = 0f });
            // Here up is negative, so adding behind * up moves against the view direction: -20
            // puts the car 20 units back.
            police.transform.position = (cam.position + behind * up) with { Y = stage.player.transform.position.Y };
        }
        else
        {
            var at = cam.position + cam.forward * 20f + cam.right * right + cam.up * up;
            police.transform.position = at with { Y = MathF.Max(at.Y, 2f) };
        }
        stage.host.RunFrame();

        var m = 100f * police.SirenScale;
        Assert.Equal(new Vector2(width, height), police.canvasSize);
        var placed = police.mySirenObject!.transform.localPosition;
        var screen = police.mySirenObject.GetComponent<RectTransform>()!.screenPosition;
        // The expected edge follows from the inputs in this order: right of the view, above it, or
        // behind the camera, which belongs at the bottom edge.
        if (right > 0f)
        {
            Assert.Equal(width / 2f - m, placed.X, 2);
            Assert.Equal(width - m, screen.X, 1);
        }
        else if (up > 0f)
        {
            Assert.Equal(height / 2f - m, placed.Y, 2);
            Assert.Equal(height - m, screen.Y, 1);
        }
        else
        {
            Assert.Equal(m - height / 2f, placed.Y, 2);
            Assert.Equal(m, screen.Y, 1);
            // A car straight behind has no side of its own, so the indicator sits at half the
            // width, compared to whole pixels.
            Assert.Equal(width / 2f, screen.X, 0);
        }
    }

    /// <summary>An active police car that stays where the test puts it, with the player's car stopped.</summary>
    private static PoliceCar HeldStill(PursuitStage stage)
    {
        // The player is stopped first because Ground reads its position. The engine is switched
        // off only after Active, which turns it back on before it returns.
        stage.StopPlayerOnTheGround();
        var police = stage.Active(stage.Ground(new Vector3(-20f, 0f, 0f)));
        police.isAccel = false;
        police.GetComponent<Rigidbody>()!.useGravity = false;
        return police;
    }

    /// <summary>
    /// Side 0 means near the middle, within 5 canvas units; -1 and 1 check only the sign, where
    /// negative is left or down.
    /// </summary>
    private static void AssertSide(int side, float along)
    {
        if (side == 0) Assert.InRange(along, -5f, 5f);
        else Assert.Equal(side, MathF.Sign(along));
    }

    [Fact]
    public void AFreedIndicatorFadesOverThirtyFramesGoesBackToThePoolAndIsShownWholeWhenReused()
    {
        using var stage = new PursuitStage(5);
        var police = stage.Send(0);
        stage.host.RunFrame();
        // The indicator and its components are held here because FreeSiren clears the car's
        // reference at once, while the object itself lives on to fade.
        var siren = police.mySirenObject!;
        var fade = siren.GetComponent<DestroySirenObject>()!;
        var image = siren.GetComponent<Image>()!;
        police.FreeSiren();
        police.FreeSiren(); // a second call does nothing
        Assert.Null(police.mySirenObject);
        Assert.Equal(1f, image.color.a);
        // Freeing leaves the alpha at 1. After 28 frames something is still visible, the 29th
        // brings it to 0 with the object still active, and the 30th deactivates it.
        stage.host.RunFrames(28);
        Assert.True(image.color.a > 0f);
        stage.host.RunFrame();
        Assert.Equal(0f, image.color.a); // the 30th step
        Assert.True(siren.activeSelf);
        stage.host.RunFrame();
        Assert.False(siren.activeSelf);  // the step after: back in the pool
        Assert.Equal(ObjectPooler.GroupName, siren.transform.parent!.gameObject.name);

        var next = stage.Send(1);
        stage.host.RunFrame();
        // The same object must come back from the pool, so the alpha that the fade left at 0 has
        // to be restored on it and on its child images.
        Assert.Same(siren, next.mySirenObject);
        Assert.Equal(1f, fade.alpha);
        Assert.All(siren.GetComponentsInChildren<Image>(), i => Assert.True(i.color.a > 0.99f));
    }

    [Fact]
    public void TheTwoLightsFlashInTurnAndAreNeverOnTogether()
    {
        using var stage = new PursuitStage(5);
        var police = stage.Send(0);
        stage.host.RunFrame();
        AssertFlashing(stage.host, police.halos);
    }

    [Fact]
    public void TheFireEngineDrivesLikeEveryPlayersCarAndFlashesItsLights()
    {
        using var stage = new PursuitStage(1, car: Game.Tuning.CarTuning.fireEngine);
        var fire = Assert.IsType<FireFighter>(stage.player);
        Assert.Same(fire.gameObject, Platform.Camera.main!.GetComponent<CitySmash.Game.Cameras.CameraManager>()!.targetCar);
        Assert.NotNull(DestroyProgressSystem.instance!.clearEvent);
        Assert.Same(fire.gameObject, stage.dispatcher.GetTarget());
        AssertFlashing(stage.host, fire.halos);
    }

    /// <summary>Light 0 stays on for 0.3 s, light 1 for 0.3 s and one frame more; never both.</summary>
    internal static void AssertFlashing(HeadlessHost host, GameObject?[] halos)
    {
        // The state is read before each frame, and consecutive readings of the same light are
        // merged into runs. At 60 frames a second, 0.3 s is 18 frames, so a full cycle is 18 + 19
        // = 37 and 240 frames hold about six.
        Assert.Equal(2, halos.Length);
        Assert.All(halos, h => Assert.NotNull(h?.GetComponent<Light>()));
        var runs = new List<(int light, int frames)>();
        for (int f = 0; f < 240; f++)
        {
            var on0 = halos[0]!.activeSelf;
            var on1 = halos[1]!.activeSelf;
            Assert.True(on0 != on1);
            var light = on0 ? 0 : 1;
            if (runs.Count > 0 && runs[^1].light == light) runs[^1] = (light, runs[^1].frames + 1);
            else runs.Add((light, 1));
            host.RunFrame();
        }
        var whole = runs.Skip(1).SkipLast(1).ToList(); // the first and last runs are cut by the window
        // The checks below would pass on an empty list. Neighbouring runs belong to different
        // lights, so four whole runs guarantee that both lengths are really tested.
        Assert.True(whole.Count >= 4);
        Assert.All(whole.Where(r => r.light == 0), r => Assert.Equal(18, r.frames));
        Assert.All(whole.Where(r => r.light == 1), r => Assert.Equal(19, r.frames));
    }
}
