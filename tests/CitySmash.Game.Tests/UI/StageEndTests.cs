/*
 * Ends a stage in each possible way and checks the stars, the level, the reported reason, the
 * results screen and the flight after a clear. Every test creates a Stage, which loads the scene
 * and waits until the car has started, then calls or provokes an end and runs an exact number of
 * frames up to the expected change. The save is static and shared, so Stage initialises it before
 * setting its own values. Many frame counts are tight on purpose, and a changed delay will fail
 * them.
 */
using System.Numerics;
using CitySmash.Game.Cameras;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.UI;

public class StageEndTests
{
    /// <summary>A stage at level 2 with its car landed and counting down, the run's stars at 4.</summary>
    private sealed class Stage : IDisposable
    {
        public readonly TestWorld box = new();
        public readonly CarParentScript car;
        public readonly DestroyProgressSystem progress;
        public readonly CameraManager camera;

        /// <summary>
        /// The save gets its level and stars before the scene loads, so that the stage starts from
        /// them.
        /// </summary>
        public Stage()
        {
            box.Restart();
            SaveManager.PlayerData.Init();
            SaveManager.PlayerData.gameLevel = 2;
            SaveManager.PlayerData.earnStars = 4;
            TransitionLayout.Build();
            box.host.LoadScene(SceneNames.Stage);
            CarParentScript? c = null;
            // The car is looked up again on each try because it may not exist yet in the first
            // frames. The limit of 600 turns a stage that never starts into a failure instead of
            // an endless loop.
            Assert.True(box.host.RunUntil(() => (c = GameObject.FindWithTag(Tags.Player)?.GetComponent<CarParentScript>()) is { isGameStart: true }, 600));
            car = c!;
            progress = DestroyProgressSystem.instance!;
            camera = Platform.Camera.main!.GetComponent<CameraManager>()!;
        }

        public HeadlessHost host => box.host;
        public MainSave save => SaveManager.PlayerData;
        public bool endScreenOpen => EndUISystem.instance!.endCanvas!.activeSelf;

        public void Dispose() => box.Dispose();
    }

    /// <summary>
    /// The time left alone decides the stars: 25 gives 3, 15 gives 2 and 5 gives 1, clear or not.
    /// With 25 left and a clear, the run goes from 4 to 7 stars and the level from 2 to 3.
    /// </summary>
    [Theory]
    [InlineData(25, false, 3)]
    [InlineData(15, true, 2)]
    [InlineData(5, false, 1)]
    [InlineData(25, true, 3)]
    public void AnEndAddsTheStarsOfTheTimeLeftAndOnlyAClearRaisesTheStage(int timeLeft, bool clear, int stars)
    {
        using var s = new Stage();
        s.progress.time = timeLeft;
        if (clear) s.car.GameClear(); else s.car.GameEnd();
        // A second end in the same frame changes nothing: the first end wins.
        if (clear) s.car.GameEnd(); else s.car.GameClear();

        Assert.Equal((4L + stars, clear ? 3 : 2), ((long)s.save.earnStars, (int)s.save.gameLevel));
        Assert.False(s.progress.isCounting);
        // The end screen may not be open after 59 frames and must be open after the 60th. After a
        // clear it stays shut, and the camera is in end mode instead.
        s.host.RunFrames(59);
        Assert.False(s.endScreenOpen);
        s.host.RunFrame();
        Assert.Equal(!clear, s.endScreenOpen);
        Assert.Equal(clear, s.camera.isEndMode);
        Assert.False(File.Exists(s.box.savePath), "no end writes the save");
    }

    [Fact]
    public void RunningOutOfTimeIsWorthOneStarAndOpensTheEndScreen()
    {
        using var s = new Stage();
        s.progress.time = 0;
        s.car.GameEndTimeOut();
        // An end with no time left still earns one star, taking the run from 4 to 5.
        Assert.Equal(((EndReason?)EndReason.Timeout, 5L), (s.car.endReason, (long)s.save.earnStars));
        s.host.RunFrames(60);
        Assert.True(s.endScreenOpen);
    }

    /// <summary>Ends the stage the way a player meets each end.</summary>
    private static void EndBy(Stage s, EndReason how)
    {
        // Capture and Timeout call the end directly. Fall and Tilt only move or turn the car and
        // leave it to the game to notice, which is why the end is awaited for up to 120 frames
        // below.
        switch (how)
        {
            case EndReason.Capture: s.car.GameEnd(); break; // what a police car's touch calls
            case EndReason.Fall: s.car.transform.position += new Vector3(0f, 0f, 500f); break; // off the island's ground
            case EndReason.Tilt:
                var e = s.car.transform.eulerAngles;
                s.car.transform.eulerAngles = new Vector3(e.X, e.Y, 40f);
                break;
            case EndReason.Timeout: // the countdown's call when its last second runs out
                s.progress.time = 0;
                s.progress.failEvent!();
                break;
        }
        Assert.True(s.host.RunUntil(() => s.car.isGameEnd, 120));
        Assert.Equal(how, s.car.endReason);
    }

    /// <summary>
    /// The run ends at level 2, so a best of 0 or 1 rises and is cued, while 2 is only equalled and
    /// 6 stays.
    /// </summary>
    [Theory]
    [InlineData(EndReason.Fall, 0, "FELL OFF THE ISLAND", true)]
    [InlineData(EndReason.Capture, 1, "CAUGHT BY THE POLICE", true)]
    [InlineData(EndReason.Tilt, 2, "TIPPED OVER", false)]
    [InlineData(EndReason.Timeout, 6, "TIME UP", false)]
    public void TheResultsSayWhyTheRunEndedAndCueABestThatRose(EndReason how, int best, string headline, bool newBest)
    {
        using var s = new Stage();
        s.save.highScore = best;
        s.save.isAdWatched = true; // the continue is spent: the results follow the end directly
        EndBy(s, how);
        var end = EndUISystem.instance!;
        // The results follow the 60 frame delay of an end, with a few frames to spare.
        Assert.True(s.host.RunUntil(() => end.endResult!.activeSelf, 65));
        s.host.RunFrames(30);

        Assert.Equal(headline, end.endResultReason!.GetComponent<Text>()!.text);
        // The label shows the best from before this run: with a best of 1 it reads 1, although the
        // save already holds 2 by the end.
        Assert.Equal(("2 Stage", "Best : " + best + " Stage"),
            (end.endResultLevel!.GetComponent<Text>()!.text, end.endResultHighsscore!.GetComponent<Text>()!.text));
        Assert.Equal(newBest, end.newBestCue is { activeInHierarchy: true });
        Assert.Equal(Math.Max(best, 2), (int)s.save.highScore);
    }

    [Theory]
    [InlineData(0.2f, 1.2f)] // slower than the top speed: reaches it in 60 frames
    [InlineData(2.5f, 2.5f)] // faster: keeps its own speed
    public void TheClearFlightNosesUpOverSeventyFiveFramesAndWipesHalfASecondLater(float sumSpeed, float flightSpeed)
    {
        using var s = new Stage();
        // The top speed is fixed here so that the expected numbers do not depend on the car's
        // tuning.
        s.car.endDirectionMaxSpeed = 1.2f;
        s.car.sumSpeed = sumSpeed;
        s.box.sounds.Clear();
        s.car.GameClear();
        Assert.Contains("RocketSound", s.box.sounds);
        Assert.Single(s.box.sounds, n => n == "PlayEarnStar"); // the stage's stars go to the run
        Assert.Equal(0f, s.car.transform.eulerAngles.Z, 3);

        s.host.RunFrames(74);
        // The nose rises one degree a frame, so 74 frames give 74 degrees, one frame short of the
        // end of the climb.
        Assert.Equal(74f, s.car.transform.eulerAngles.Z, 2);
        var v = s.car.EndDirectionVector;
        // The factor turns degrees into radians. The upward part is the speed times tan 74°, about
        // 3.49 x 1.2 = 4.18 for the slower car, and the level part is the speed times cos 74°, so
        // dividing by the cosine gives the speed back.
        Assert.Equal(MathF.Tan(74f * 0.017453292f) * flightSpeed, v.Y, 2);
        Assert.Equal(flightSpeed, new Vector2(v.X, v.Z).Length() / MathF.Cos(74f * 0.017453292f), 2);

        // Frame 75 ends the climb; half a second of real time later the stage wipes to itself.
        s.host.RunFrames(30);
        Assert.False(TransitionManager.instance!.isInTransition);
        s.host.RunFrame();
        Assert.True(TransitionManager.instance.isInTransition);
        Assert.True(s.host.RunUntil(() => !TransitionManager.instance.isInTransition, 200));
        Assert.Equal(3, (int)s.save.gameLevel);
    }
}
