/*
 * Checks the path from touch and keys to steering, and the progress system that runs the
 * countdown, counts smashed props and gives stars. Each stage test builds a StageFixture and
 * either calls a handler directly or feeds input to the host and runs frames. Timed tests count 60
 * frames to a second. Where the car must steer or the countdown must run, f.Land() comes first,
 * since landing is what starts the run.
 */
using System.Numerics;
using CitySmash.Game.Stage;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Stage;

public class InputAndProgressTests
{
    [Theory]
    // a sequence of presses (L, R) and releases (l, r) → the steering command after it
    [InlineData("L", -1)]
    [InlineData("LR", 1)]
    [InlineData("LRr", -1)] // releasing the last side falls back to the one still held
    [InlineData("LRl", 1)]
    [InlineData("LRlr", 0)]
    [InlineData("Ll", 0)]
    public void TheLastPressedSideWins(string sequence, int command)
    {
        using var f = new StageFixture();
        foreach (var step in sequence)
        {
            switch (step)
            {
                case 'L': f.touch.OnLeftTouched(); break;
                case 'l': f.touch.OnLeftReleased(); break;
                case 'R': f.touch.OnRightTouched(); break;
                case 'r': f.touch.OnRightReleased(); break;
            }
        }
        // No frame is run between the presses and this check, so the handlers themselves must
        // update the command.
        Assert.Equal(command, f.touch.steering);
    }

    [Theory]
    [InlineData(KeyCode.A, 355f, 1f)]
    [InlineData(KeyCode.D, 5f, -1f)]
    public void HoldingASideTurnsTheCarAndLeansTheCamera(KeyCode key, float yaw, float leanSign)
    {
        using var f = new StageFixture(handling: 5f);
        f.Land();
        f.host.HoldKey(key);
        f.host.RunFrame();
        // Handling is 5 degrees a frame, so one frame to the left takes the heading from 0 to 355.
        Assert.Equal(yaw, f.car.transform.eulerAngles.Y, 2);
        Assert.Equal(leanSign * 2f, f.chase.lean, 3);
        f.host.ReleaseKey(key);
        f.host.RunFrame();
        // After the release the car keeps its new heading, while the camera is upright again
        // within one frame.
        Assert.Equal(yaw, f.car.transform.eulerAngles.Y, 2);
        Assert.Equal(0f, f.chase.lean, 3);
    }

    [Fact]
    public void TouchingTheLeftHalfOfTheScreenSteersLeft()
    {
        using var f = new StageFixture(handling: 5f);
        f.Land();
        f.host.PointerDown(new Vector2(100, 360));
        f.host.RunFrames(2);
        // Two frames at 5 degrees each turn the car from 0 to 350.
        Assert.Equal(350f, f.car.transform.eulerAngles.Y, 2);
        f.host.PointerUp(new Vector2(100, 360));
        f.host.PointerDown(new Vector2(1200, 360));
        f.host.RunFrames(1);
        Assert.True(f.touch.steering == 1);
    }

    /// <summary>
    /// The rows fit 30 + 1.5 × (level − 1), cut to whole seconds and capped at 45: level 10 gives
    /// 43.5 and so 43, and level 11 reaches the cap.
    /// </summary>
    [Theory]
    [InlineData(1, 30)]
    [InlineData(2, 31)]
    [InlineData(3, 33)]
    [InlineData(10, 43)]
    [InlineData(11, 45)]
    [InlineData(40, 45)]
    public void TheTimeLimitGrowsWithTheStage(int level, int seconds)
    {
        using var f = new StageFixture(level);
        Assert.Equal(seconds, f.progress.maxTime);
        Assert.Equal(DestroyProgressSystem.CountdownText(seconds), f.progress.timeLabel);
    }

    /// <summary>
    /// Seconds are padded to two digits, and a negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(45, "0 : 45")]
    [InlineData(10, "0 : 10")]
    [InlineData(9, "0 : 09")]
    [InlineData(0, "0 : 00")]
    [InlineData(-21, "0 : 00")]
    public void CountdownText(int seconds, string text) => Assert.Equal(text, DestroyProgressSystem.CountdownText(seconds));

    [Fact]
    public void Touching_the_ground_again_does_not_start_a_second_countdown()
    {
        using var f = new StageFixture();
        f.progress.StartTimeCoroutine();
        f.host.RunFrames(60);
        f.progress.StartTimeCoroutine();
        // With the 60 frames above this makes 305, or five full seconds. A second countdown
        // running beside the first would take off about four more.
        f.host.RunFrames(4 * 60 + 5);
        Assert.Equal(f.progress.maxTime - 5, f.progress.time);
    }

    /// <summary>
    /// More than 20 seconds left gives three stars, more than 10 gives two, and anything less still
    /// gives one, even at 0.
    /// </summary>
    [Theory]
    [InlineData(21, 3)]
    [InlineData(20, 2)]
    [InlineData(11, 2)]
    [InlineData(10, 1)]
    [InlineData(0, 1)]
    public void StarsGoByTheTimeLeft(int left, int stars)
    {
        using var f = new StageFixture();
        f.progress.time = left;
        Assert.Equal(stars, f.progress.GetStarCount());
    }

    /// <summary>
    /// The goal is half the props, so 50 of 100. The bands then begin at 25, at 37.5 (reached by
    /// the 38th smash) and at 45.
    /// </summary>
    [Theory]
    [InlineData(24, 0)]
    [InlineData(25, 1)]
    [InlineData(37, 1)]
    [InlineData(38, 2)]
    [InlineData(45, 3)]
    public void TheBarChangesBandAtHalfThreeQuartersAndNineTenthsOfTheGoal(int smashed, int band)
    {
        using var f = new StageFixture();
        f.progress.SetPropCount(100);
        f.progress.clearEvent = null;
        for (int i = 0; i < smashed; i++) f.progress.AddDestroyPropCount();
        Assert.Equal(band, f.progress.band);
        Assert.Equal(f.progress.barColors[band], f.progress.graphBar!.GetComponent<Image>()!.color);
    }

    [Fact]
    public void TheGoalFiresTheClearOnceAndLateSmashesDoNotCount()
    {
        using var f = new StageFixture();
        f.Land();
        f.progress.SetPropCount(100);
        var clears = 0;
        // This replaces the handler that the car set for itself, so it has to stop the countdown
        // on its own.
        f.progress.clearEvent = () => { clears++; f.progress.StopTimeCoroutine(); };
        for (int i = 0; i < 60; i++) f.progress.AddDestroyPropCount();
        Assert.Equal(1, clears);
        // The goal of 50 is met by the 50th smash; the last ten may neither raise the count nor
        // fire the event again.
        Assert.Equal(50, f.progress.destroyedPropCount);
    }

    /// <summary>
    /// The label is the speed times 200, rounded: 1.2 gives 240.
    /// </summary>
    [Theory]
    [InlineData(0.2f, "40km/h")]
    [InlineData(1.2f, "240km/h")]
    [InlineData(0.0025f, "0km/h")] // 0.5 rounds to the even 0
    public void SpeedShowsAsKilometresAnHour(float speed, string text)
    {
        using var f = new StageFixture();
        f.progress.SetSpeedUI(speed);
        Assert.Equal(text, f.progress.speedLabel);
        Assert.Equal(text, f.progress.speedText!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void ARunLeftAloneTimesOut()
    {
        using var f = new StageFixture(level: 1);
        f.Land();
        // Stage 1 allows 30 seconds, or 1800 frames; the limit of 1870 leaves a little over a
        // second for the end to come.
        f.host.RunUntil(() => f.car.endReason != null, 31 * 60 + 10);
        Assert.Equal(EndReason.Timeout, f.car.endReason);
        Assert.Equal(0, f.progress.time);
        Assert.Equal(1, (long)CitySmash.Game.Save.SaveManager.PlayerData.earnStars);
        // A star that was not earned has its first child scaled to zero; a timeout earns one star,
        // so only the first is at full size.
        Assert.Equal(Vector3.Zero, f.progress.stars[2].transform.GetChild(0).localScale);
        Assert.Equal(Vector3.Zero, f.progress.stars[1].transform.GetChild(0).localScale);
        Assert.Equal(Vector3.One, f.progress.stars[0].transform.GetChild(0).localScale);
    }
}
