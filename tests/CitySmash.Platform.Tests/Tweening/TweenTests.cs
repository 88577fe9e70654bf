/*
 * Checks when tweens start, move, end and die, counted in frames of the headless host, sixty to
 * the second. TweenTests makes tweens on a box or a UI image, steps the host, and reads back the
 * value with isComplete and IsActive: a tween that runs out is complete and no longer active,
 * while a plain kill leaves it inactive but not complete. TweenDriver makes a tween inside its own
 * Update and runs coroutines that wait on it, which shows the order of updates, routines and
 * tweens within a frame.
 */
using System.Collections;
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Tweening;

public class TweenDriver : Behaviour
{
    public Func<Tween>? makeInUpdate;
    public long makeOnFrame = -1;
    public Tween? made;
    /// <summary>
    /// Frame numbers: positive when the wait on the tween ends, negative when the plain wait of the
    /// same length ends, so one list shows the order of both.
    /// </summary>
    public readonly List<long> marks = new();

    /// <summary>
    /// Both routines start in the same Update as the tween, so all three measure the same length
    /// from the same frame.
    /// </summary>
    public override void Update()
    {
        if (Time.frameCount != makeOnFrame || makeInUpdate == null) return;
        made = makeInUpdate();
        StartCoroutine(Wait(made));
        StartCoroutine(WaitSeconds(made.duration));
    }

    public IEnumerator Wait(Tween t)
    {
        yield return t.WaitForCompletion();
        marks.Add(Time.frameCount);
    }

    private IEnumerator WaitSeconds(float s)
    {
        yield return new WaitForSeconds(s);
        marks.Add(-Time.frameCount);
    }
}

public class TweenTests
{
    private readonly HeadlessHost host = new();
    private readonly Transform box = new GameObject("box").transform;
    private readonly List<string> log = new();

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0.25f, 15)]
    [InlineData(0f, 1)]
    public void A_tween_ends_exactly_on_its_frame_and_completes_once(float seconds, int frames)
    {
        var tween = box.TweenLocalPositionX(3f, seconds).SetEase(Ease.OutBounce).OnComplete(() => log.Add($"done {host.frame}"));

        // For zero seconds this runs no frame, which shows that even an empty tween doesn't finish
        // inside the call that makes it.
        host.RunFrames(frames - 1);
        Assert.True(tween.IsActive());
        if (frames > 1) Assert.NotEqual(3f, box.localPosition.X);

        host.RunFrame();
        Assert.Equal(3f, box.localPosition.X);
        Assert.True(tween.isComplete);
        Assert.False(tween.IsActive());
        host.RunFrames(10);
        Assert.Equal(new[] { $"done {frames}" }, log);
    }

    [Fact]
    public void A_tween_made_in_an_update_ends_with_a_wait_of_the_same_length_and_a_routine_waiting_for_it_resumes_next()
    {
        var driver = box.gameObject.AddComponent<TweenDriver>();
        driver.makeOnFrame = 5;
        driver.makeInUpdate = () => box.TweenScale(2f, 0.5f);

        host.RunUntil(() => driver.made is { isComplete: true }, 100);
        // Made on frame 5, a tween of 0.5 s takes 30 frames and ends on 35; had frame 5 itself
        // counted, it would end on 34.
        Assert.Equal(35, host.frame);
        Assert.Equal(new Vector3(2f), box.localScale);
        host.RunFrames(2);
        // The plain wait resumes at the routine step of frame 35, before the tween's step; the
        // routine waiting for the tween sees it done at the next routine step.
        Assert.Equal(new long[] { -35, 36 }, driver.marks);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_moves()
    {
        var tween = box.TweenLocalPosition(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);
        host.RunFrames(10);
        // The box moves during the 15-frame delay, so the tween must run from 4 to 10, not from 0:
        // halfway, at frame 30, it is at 7 and not 5.
        box.localPosition = new Vector3(4, 0, 0);
        host.RunFrames(5);
        Assert.Equal(4f, box.localPosition.X);
        host.RunFrames(15);
        Assert.Equal(7f, box.localPosition.X, 4);
        host.RunFrames(15);
        Assert.True(tween.isComplete);
        Assert.Equal(45, host.frame);
    }

    [Fact]
    public void A_real_time_tween_moves_while_game_time_stands_still()
    {
        var real = box.TweenLocalPositionX(1f, 0.5f).SetUpdate(true);
        var game = box.TweenScaleX(3f, 0.5f);
        // Steps 30 frames with zero game time and full real time, just the 0.5 s the first tween
        // needs.
        for (int i = 0; i < 30; i++) host.runtime.Step(0f, HeadlessHost.FrameSeconds);
        Assert.True(real.isComplete);
        Assert.Equal(1f, box.localPosition.X);
        Assert.True(game.IsActive());
        Assert.Equal(1f, box.localScale.X);
    }

    [Fact]
    public void Killing_leaves_the_value_where_it_was_and_a_new_tween_goes_on_from_there()
    {
        var bar = box.TweenScaleX(1f, 0.5f).SetEase(Ease.OutQuart).OnComplete(() => log.Add("first"));
        // Set after the tween is made but before it first moves, so the tween runs from 0 to 1
        // even though the scale was already 1 when it was created.
        box.localScale = new Vector3(0, 1, 1);
        var waiter = box.gameObject.AddComponent<TweenDriver>();
        waiter.StartCoroutine(waiter.Wait(bar));
        host.RunFrames(15);
        var halfway = box.localScale.X;
        Assert.Equal(0.9375f, halfway, 4); // OutQuart at half time

        Assert.Equal(1, Tweens.Kill(box));
        host.RunFrames(5);
        Assert.Equal(halfway, box.localScale.X);
        Assert.False(bar.isComplete);
        Assert.Equal(new long[] { 16 }, waiter.marks); // a kill ends the wait too

        var again = box.TweenScaleX(0.5f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("second"));
        host.RunFrames(15);
        // Half time of a linear tween from 0.9375 to 0.5 gives 0.71875.
        Assert.Equal((halfway + 0.5f) / 2f, box.localScale.X, 4);
        // Unlike the plain kill, this one jumps to the end value and runs OnComplete, hence
        // "second" in the log and no "first".
        again.Kill(complete: true);
        Assert.Equal(0.5f, box.localScale.X);
        host.RunFrames(30);
        Assert.Equal(new[] { "second" }, log);
    }

    [Fact]
    public void Killing_by_object_takes_its_transform_and_graphics_tweens_and_a_destroyed_object_drops_its_tweens()
    {
        var canvas = UIBuilder.CreateCanvas("hud");
        var image = UIBuilder.CreateImage(canvas, "star", Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(50, 50), Color.white);
        image.transform.TweenScale(0f, 0.5f);
        image.TweenAlpha(0f, 0.5f);
        var other = image.TweenColor(Color.red, 0.5f);
        Assert.Equal(1, Tweens.TweensOf(image.transform));
        // The object's count takes in the tweens on its transform (one) and on the image (two);
        // the transform's count leaves the image's out.
        Assert.Equal(3, Tweens.TweensOf(image.gameObject));

        Assert.Equal(1, Tweens.Kill(image.transform));
        Assert.Equal(2, Tweens.TweensOf(image));
        Assert.Equal(2, Tweens.Kill(image.gameObject));
        Assert.False(other.IsActive());

        var errors = new List<string>();
        Debug.logged += OnLog;
        try
        {
            var spin = box.TweenLocalPositionX(5f, 0.5f).OnComplete(() => log.Add("never"));
            host.RunFrames(3);
            // Destroying the target drops the tween quietly: no completion callback, and no error
            // logged in the 40 frames after.
            GameObject.Destroy(box.gameObject);
            host.RunFrames(40);
            Assert.False(spin.IsActive());
            Assert.False(spin.isComplete);
            Assert.Empty(log);
            Assert.Empty(errors);
        }
        finally { Debug.logged -= OnLog; }

        void OnLog(Debug.Level level, string line)
        {
            if (level == Debug.Level.Error) errors.Add(line);
        }
    }

    [Fact]
    public void A_yoyo_of_two_rounds_comes_back_to_its_start()
    {
        box.localPosition = new Vector3(1, 0, 0);
        // Each round takes the full 0.5 s, so the value peaks at 2 on frame 30 and is back at 1 on
        // frame 60.
        var t = box.TweenLocalPositionX(2f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        host.RunFrames(30);
        Assert.Equal(2f, box.localPosition.X, 4);
        Assert.True(t.IsActive());
        host.RunFrames(30);
        Assert.True(t.isComplete);
        Assert.Equal(1f, box.localPosition.X);
    }

    [Fact]
    public void A_getter_setter_tween_files_under_the_target_it_is_given()
    {
        var value = 0f;
        // The tween is made from two delegates that say nothing of the box, so SetTarget is what
        // lets a kill by object find it.
        var t = Tweens.To(() => value, v => value = v, 8f, 0.5f).SetEase(Ease.Linear).SetTarget(box);
        host.RunFrames(15);
        Assert.Equal(4f, value, 4);
        Assert.Equal(1, Tweens.Kill(box.gameObject));
        Assert.False(t.IsActive());
    }

    /// <summary>
    /// Seeds the shared random generator before the shake is made, so equal seeds give equal lists.
    /// Angles are taken relative to the starting 10°, and DeltaAngle turns a reading of 350° into
    /// -20 and not 340.
    /// </summary>
    private static List<float> ShakeAngles(int seed, bool fadeOut)
    {
        var host = new HeadlessHost();
        CitySmash.Platform.Random.InitState(seed);
        var text = new GameObject("timer").transform;
        text.localEulerAngles = new Vector3(0, 0, 10);
        var shake = text.ShakeRotation(1f, 20f, 5, 90f, fadeOut);
        var angles = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            host.RunFrame();
            angles.Add(Mathf.DeltaAngle(10f, text.localEulerAngles.Z));
        }
        Assert.True(shake.isComplete);
        Assert.Equal(Rotations.Euler(0, 0, 10), text.localRotation);
        return angles;
    }

    [Fact]
    public void A_rotation_shake_swings_both_ways_within_its_strength_repeats_under_a_seed_and_ends_at_its_start()
    {
        var angles = ShakeAngles(7, fadeOut: false);
        Assert.Equal(angles, ShakeAngles(7, fadeOut: false));
        Assert.NotEqual(angles, ShakeAngles(8, fadeOut: false));

        Assert.All(angles, a => Assert.InRange(MathF.Abs(a), 0f, 20.001f));
        // Five swings a second with ±45° of randomness: every swing reaches at least 20 × cos 45°.
        Assert.InRange(angles.Max(), 20f * 0.7071f - 0.5f, 20.001f);
        Assert.InRange(angles.Min(), -20.001f, -20f * 0.7071f + 0.5f);
        // A turn is a change of sign between neighbouring steps; five swings in the second give
        // five or six of them.
        var turns = 0;
        for (int i = 2; i < angles.Count; i++)
            if (MathF.Sign(angles[i] - angles[i - 1]) != MathF.Sign(angles[i - 1] - angles[i - 2])) turns++;
        Assert.InRange(turns, 5, 6);

        var faded = ShakeAngles(7, fadeOut: true);
        Assert.True(MathF.Abs(faded[45]) < MathF.Abs(faded[10]));
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var canvas = UIBuilder.CreateCanvas("hud");
        var value = 0f;
        for (int i = 0; i < 10; i++)
        {
            var t = new GameObject("t" + i).transform;
            t.TweenPosition(new Vector3(i, 1, 2), 100f);
            t.TweenScaleX(3f, 100f).SetEase(Ease.OutBounce);
            t.ShakeRotation(100f, 20f, 5, 90f, false);
            var image = UIBuilder.CreateImage(canvas, "i" + i, Anchors.Center, Anchors.Center, Vector2.Zero, Vector2.One, Color.white);
            image.TweenAlpha(0f, 100f).SetUpdate(true);
            Tweens.To(() => value, v => value = v, 1f, 100f).SetEase(Ease.InOutElastic);
        }
        var tweens = host.runtime.tweens;
        // Run before the count begins, so that work done on a tween's first step is not measured.
        for (int i = 0; i < 10; i++) tweens.Update(HeadlessHost.FrameSeconds, HeadlessHost.FrameSeconds);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) tweens.Update(HeadlessHost.FrameSeconds, HeadlessHost.FrameSeconds);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Ten rounds of five tweens; at 100 s each, none ends within the 110 updates.
        Assert.Equal(50, tweens.activeCount);
    }
}
