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

        public Stage()
        {
            box.Restart();
            SaveManager.PlayerData.Init();
            SaveManager.PlayerData.gameLevel = 2;
            SaveManager.PlayerData.earnStars = 4;
            TransitionLayout.Build();
            box.host.LoadScene(SceneNames.Stage);
            CarParentScript? c = null;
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
        Assert.Equal(((EndReason?)EndReason.Timeout, 5L), (s.car.endReason, (long)s.save.earnStars));
        s.host.RunFrames(60);
        Assert.True(s.endScreenOpen);
    }

    [Theory]
    [InlineData(0.2f, 1.2f)] // slower than the top speed: reaches it in 60 frames
    [InlineData(2.5f, 2.5f)] // faster: keeps its own speed
    public void TheClearFlightNosesUpOverSeventyFiveFramesAndWipesHalfASecondLater(float sumSpeed, float flightSpeed)
    {
        using var s = new Stage();
        s.car.endDirectionMaxSpeed = 1.2f;
        s.car.sumSpeed = sumSpeed;
        s.box.sounds.Clear();
        s.car.GameClear();
        Assert.Contains("RocketSound", s.box.sounds);
        Assert.Single(s.box.sounds, n => n == "PlayEarnStar"); // the stage's stars go to the run
        Assert.Equal(0f, s.car.transform.eulerAngles.Z, 3);

        s.host.RunFrames(74);
        Assert.Equal(74f, s.car.transform.eulerAngles.Z, 2);
        var v = s.car.EndDirectionVector;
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
