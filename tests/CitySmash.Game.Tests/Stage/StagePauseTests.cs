/*
 * Tests pausing a stage: that it leaves the outcome of a run untouched, which inputs pause and
 * resume, what the pause menu's buttons do, and when no pause happens. The first test plays whole
 * runs through SimCommand, with PauseAt as a hook called before each frame, and compares the
 * results. The others load the stage in a TestWorld through Stage and drive it with keys, window
 * focus and button clicks. Reloading the scene brings a new StagePause, so a test that restarts
 * must fetch StagePause.instance again.
 */
using CitySmash.Game.Preferences;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.UI;
using CitySmash.Platform;
using CitySmash.Tools;

namespace CitySmash.Game.Tests.Stage;

public class StagePauseTests
{
    /// <summary>Taps a key before the frame at which the stage has run <paramref name="at"/> frames, then again after <paramref name="held"/> paused frames.</summary>
    private static Action<HeadlessHost> PauseAt(long at, int held, KeyCode pause, KeyCode resume, List<long> seen)
    {
        // Phase 0 waits for the chosen frame, 1 counts the paused calls and 2 does nothing more.
        // The state lives in the closure, so a hook serves one run only.
        var phase = 0;
        var waited = 0;
        return host =>
        {
            if (phase == 0 && host.frame == at)
            {
                host.input.TapKey(pause);
                phase = 1;
            }
            else if (phase == 1 && host.runtime.paused)
            {
                // The caller's list receives two values in order: the frame number when the pause
                // was first found, then the count of paused frames when the resume key is tapped.
                if (waited == 0) seen.Add(host.frame);
                if (++waited == held)
                {
                    host.input.TapKey(resume);
                    phase = 2;
                    seen.Add(host.runtime.pausedFrames);
                }
            }
        };
    }

    [Theory]
    [InlineData(9, 5, 400, 600, KeyCode.Escape, KeyCode.Escape)]
    [InlineData(5, 7, 200, 90, KeyCode.P, KeyCode.P)]
    [InlineData(3, 11, 120, 30, KeyCode.PadStart, KeyCode.Escape)]
    public void A_stage_paused_in_the_middle_ends_exactly_as_one_never_paused(int level, int seed, long at, int held, KeyCode pause, KeyCode resume)
    {
        var plain = SimCommand.Play(level, seed, car: 0, frames: null, autopilot: true);
        var seen = new List<long>();
        var paused = SimCommand.Play(level, seed, car: 0, frames: null, autopilot: true, beforeFrame: PauseAt(at, held, pause, resume, seen));

        // The pause really happened, for that long, at that frame; then nothing of the run differs (the clock did not run either).
        Assert.Equal(2, seen.Count);
        // The key is tapped before frame at runs, and that frame still counts while it handles the
        // key: tapped at 400, the pause is first seen at 401.
        Assert.Equal(at + 1, seen[0]);
        // The resume key is tapped on paused call number held, before that frame runs, so only
        // held - 1 paused frames are sure to lie behind it: at least 89 for 90.
        Assert.True(seen[1] >= held - 1, $"{seen[1]} paused frames");
        // With msPerFrame set to 0 on both sides, the record comparison covers the other members
        // of the result.
        Assert.Equal(plain with { msPerFrame = 0 }, paused with { msPerFrame = 0 });
    }

    private static (TestWorld world, StagePause pause) Stage(int level = 3)
    {
        var world = new TestWorld();
        world.save.gameLevel = level;
        world.host.LoadScene(SceneNames.Stage);
        // Lets the scene start before StagePause.instance is handed out.
        world.host.RunFrames(2);
        return (world, StagePause.instance!);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.P)]
    [InlineData(KeyCode.PadStart)]
    [InlineData(KeyCode.PadB)]
    public void The_back_key_the_pause_key_and_the_pads_start_pause_and_resume(KeyCode key)
    {
        var (world, pause) = Stage();
        using var _ = world;
        world.host.TapKey(key);
        Assert.True(pause.isPaused);
        Assert.True(world.runtime.paused);
        Assert.NotNull(GameObject.Find(PauseMenu.CanvasName));
        // The stage's time must be exactly equal after 200 frames, so even one frame slipping
        // through the pause would show.
        var time = DestroyProgressSystem.instance!.time;
        world.host.RunFrames(200);
        Assert.Equal(time, DestroyProgressSystem.instance!.time);

        world.host.TapKey(key);
        Assert.False(pause.isPaused);
        Assert.False(world.runtime.paused);
        // The pause flags are checked at once, but the canvas only after one more frame has run.
        world.host.RunFrame();
        Assert.Null(GameObject.Find(PauseMenu.CanvasName));
    }

    [Fact]
    public void Losing_the_window_pauses_the_stage_and_getting_it_back_does_not_resume_it()
    {
        var (world, pause) = Stage();
        using var _ = world;
        Application.hasFocus = false;
        world.host.RunFrame();
        Assert.True(pause.isPaused);
        Application.hasFocus = true;
        world.host.RunFrames(3);
        Assert.True(pause.isPaused);
    }

    [Fact]
    public void The_menu_restarts_the_stage_or_leaves_for_the_menu_with_the_run_settled()
    {
        var (world, pause) = Stage(4);
        using var _ = world;
        SaveManager.isLoaded = true;
        world.save.earnStars = 6;
        // The total before either button is used. Restarting must leave the 6 earned stars in
        // earnStars, and quitting must move them into this total and set earnStars to 0.
        var stars = (long)world.save.stars;
        pause.Pause();
        pause.pauseMenu!.restart!.onClick.Invoke();
        world.host.RunFrame();
        Assert.False(world.runtime.paused);
        Assert.Equal(SceneNames.Stage, world.runtime.activeSceneName);
        Assert.Equal(4, (int)world.save.gameLevel);
        Assert.Equal(6, (long)world.save.earnStars);

        world.host.RunFrames(2);
        // The restart rebuilt the scene, so the local pause belongs to the stage that is gone.
        StagePause.instance!.Pause();
        StagePause.instance!.pauseMenu!.quit.onClick.Invoke();
        world.host.RunFrame();
        Assert.False(world.runtime.paused);
        Assert.Equal(SceneNames.Start, world.runtime.activeSceneName);
        Assert.Equal(stars + 6, (long)world.save.stars);
        Assert.Equal(0, (long)world.save.earnStars);
    }

    [Fact]
    public void A_replay_pauses_with_no_restart_and_stops_instead_of_leaving_for_the_menu()
    {
        var (world, pause) = Stage();
        using var _ = world;
        var stops = 0;
        // Having a stopReplay handler is what marks the run as a replay. It is set before Pause,
        // so that the menu comes up without a restart button and its quit button calls the
        // handler.
        StagePause.stopReplay = () => stops++;
        pause.Pause();
        var menu = pause.pauseMenu!;
        Assert.Null(menu.restart);
        Assert.Equal("STOP REPLAY", menu.quit.GetComponentInChildren<Text>()!.text);

        menu.quit.onClick.Invoke();
        world.host.RunFrame();
        Assert.Equal(1, stops);
        Assert.False(world.runtime.paused);
        Assert.Equal(SceneNames.Stage, world.runtime.activeSceneName);
    }

    [Fact]
    public void The_pause_keys_follow_the_players_bindings()
    {
        var (world, pause) = Stage();
        using var _ = world;
        UserPreferences.current.Bind(InputAction.Pause, KeyCode.K);
        // P must have stopped working: binding K replaces the old key instead of adding a second
        // one.
        world.host.TapKey(KeyCode.P);
        Assert.False(pause.isPaused);
        world.host.TapKey(KeyCode.K);
        Assert.True(pause.isPaused);
    }

    [Fact]
    public void A_stage_that_has_ended_does_not_pause()
    {
        var (world, pause) = Stage();
        using var _ = world;
        var car = GameObject.FindWithTag(Tags.Player)!.GetComponent<CarParentScript>()!;
        world.host.RunUntil(() => car.isGameStart, 300);
        // Ends the run directly, and the frame after it lets the stage take in the end before the
        // key is tapped.
        car.EndByFall();
        world.host.RunFrame();
        world.host.TapKey(KeyCode.P);
        Assert.False(pause.isPaused);
    }
}
