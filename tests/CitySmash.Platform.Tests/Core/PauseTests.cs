/*
 * Fixes what runtime.paused stops and what goes on while it is set. Counter and PauseCounter count
 * the same callbacks and differ only in the RunsWhilePaused attribute, so side by side they show
 * who runs during a pause. The tests step a HeadlessHost, set paused, run more frames and compare
 * counts, clocks, routines, motion and sound with the state before. The last test shows that
 * buttons still answer and that a scene load ends the pause.
 */
using System.Collections;
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Core;

public sealed class Counter : Behaviour
{
    public int starts, updates, lates;
    public override void Start() => starts++;
    public override void Update() => updates++;
    public override void LateUpdate() => lates++;
}

/// <summary>
/// The attribute alone decides that these callbacks go on during a pause; the body matches
/// Counter's.
/// </summary>
[RunsWhilePaused]
public sealed class PauseCounter : Behaviour
{
    public int starts, updates, lates;
    public override void Start() => starts++;
    public override void Update() => updates++;
    public override void LateUpdate() => lates++;
}

public class PauseTests
{
    [Fact]
    public void While_paused_only_the_behaviours_marked_for_it_run_and_the_frame_and_clocks_stand_still()
    {
        using var host = new HeadlessHost();
        var normal = new GameObject("normal").AddComponent<Counter>();
        var menu = new GameObject("menu").AddComponent<PauseCounter>();
        host.RunFrames(2);
        var (frame, time, real) = (host.frame, Time.timeAsDouble, Time.realtimeSinceStartup);

        host.runtime.paused = true;
        host.RunFrames(5);

        Assert.Equal((2, 2, 1), (normal.updates, normal.lates, normal.starts));
        // 2 frames before the pause and 5 within it make 7, while the unmarked counter stays at 2.
        Assert.Equal((7, 7, 1), (menu.updates, menu.lates, menu.starts));
        Assert.Equal(frame, host.frame);
        Assert.Equal(time, Time.timeAsDouble);
        // The real-time clock stands still as well, so waits measured on it are held too.
        Assert.Equal(real, Time.realtimeSinceStartup);
        // Paused frames have a count of their own, and host.frame does not move.
        Assert.Equal(5, host.runtime.pausedFrames);
        Assert.Equal(0f, Time.deltaTime);

        host.runtime.paused = false;
        host.RunFrame();
        Assert.Equal(3, normal.updates);
        Assert.Equal(frame + 1, host.frame);
    }

    [Fact]
    public void A_behaviour_made_during_the_pause_starts_after_it_unless_it_runs_while_paused()
    {
        using var host = new HeadlessHost();
        host.runtime.paused = true;
        var normal = new GameObject("normal").AddComponent<Counter>();
        var menu = new GameObject("menu").AddComponent<PauseCounter>();
        host.RunFrames(3);
        // Start is put off, not lost: it comes in the first frame after the pause, together with
        // the first Update.
        Assert.Equal((0, 0), (normal.starts, normal.updates));
        Assert.Equal((1, 3), (menu.starts, menu.updates));

        host.runtime.paused = false;
        host.RunFrame();
        Assert.Equal((1, 1), (normal.starts, normal.updates));
    }

    public static TheoryData<string, object?> Waits => new()
    {
        { "a frame", null },
        { "game seconds", new WaitForSeconds(0.1f) },
        { "real seconds", new WaitForSecondsRealtime(0.1f) },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Routines_wait_out_the_pause_whatever_they_wait_for(string kind, object? wait)
    {
        // kind only labels the case in the test results; the discard marks it as used.
        _ = kind;
        using var host = new HeadlessHost();
        // The owner itself runs while paused, so the test shows that its routines are held even
        // then.
        var owner = new GameObject("owner").AddComponent<PauseCounter>();
        var steps = new List<long>();
        IEnumerator Ticks()
        {
            // 100 rounds are more than the 24 unpaused frames can use up, so the routine never
            // runs out on its own.
            for (int i = 0; i < 100; i++)
            {
                steps.Add(Time.frameCount);
                yield return wait;
            }
        }
        host.RunFrame();
        owner.StartCoroutine(Ticks());
        host.RunFrames(12);
        var before = steps.Count;

        host.runtime.paused = true;
        host.RunFrames(200);
        Assert.Equal(before, steps.Count);

        host.runtime.paused = false;
        // 12 frames before the pause and 12 after it match the 24 that the plain run takes in one
        // go.
        host.RunFrames(12);
        // The same run as without the pause: the routine picks up where it was, frame for frame.
        using var plain = new HeadlessHost();
        var plainOwner = new GameObject("owner").AddComponent<PauseCounter>();
        var plainSteps = new List<long>();
        IEnumerator PlainTicks()
        {
            for (int i = 0; i < 100; i++)
            {
                plainSteps.Add(Time.frameCount);
                yield return wait;
            }
        }
        plain.RunFrame();
        plainOwner.StartCoroutine(PlainTicks());
        plain.RunFrames(24);
        // The steps are frame numbers, and these do not advance during the pause, so both lists
        // must be equal entry by entry.
        Assert.Equal(plainSteps, steps);
    }

    [Fact]
    public void Physics_tweens_and_sound_hold_still_while_paused()
    {
        using var host = new HeadlessHost();
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(0f, 10f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        var box = new GameObject("box");
        box.transform.TweenLocalPositionX(10f, 1f).SetEase(Ease.Linear);
        var unscaled = new GameObject("unscaled");
        // SetUpdate(true) sets this tween apart from the one above, and the pause must hold it
        // just the same.
        unscaled.transform.TweenLocalPositionX(10f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        var player = new GameObject("player").AddComponent<AudioSource>();
        // 44100 samples at 44100 a second last one second, so the clip cannot have ended after 10
        // frames.
        player.clip = AudioClip.Create("tone", new float[44100], 44100);
        player.Play();
        host.RunFrames(10);
        var at = (crate.transform.position, box.transform.localPosition.X, unscaled.transform.localPosition.X, player.time);

        host.runtime.paused = true;
        host.RunFrames(30);

        // Compared without tolerance: 30 paused frames may not change any of the values at all.
        Assert.Equal(at, (crate.transform.position, box.transform.localPosition.X, unscaled.transform.localPosition.X, player.time));
        // The sound is held at its place, not stopped, so it still counts as playing.
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void The_interface_answers_while_paused_and_a_scene_load_ends_the_pause()
    {
        using var host = new HeadlessHost();
        var loaded = 0;
        SceneManager.RegisterScene("next", () => loaded++);
        var canvas = UIBuilder.CreateCanvas("menu");
        var resume = UIBuilder.CreateButton(canvas, "Resume", Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(100, 60), Color.white, null, KeyCode.Escape);
        var clicks = 0;
        resume.onClick.AddListener(() => clicks++);
        host.runtime.paused = true;

        // Escape is the key given to the button above, so tapping it must call onClick even though
        // the game is paused.
        host.TapKey(KeyCode.Escape);
        Assert.Equal(1, clicks);

        SceneManager.LoadScene("next");
        host.RunFrame();
        Assert.Equal(1, loaded);
        // The test never clears paused itself; carrying out the load did.
        Assert.False(host.runtime.paused);
    }
}
