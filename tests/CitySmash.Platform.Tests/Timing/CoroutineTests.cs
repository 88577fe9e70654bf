/*
 * Pins down on which frame a coroutine resumes and how it ends. The tests start a routine on an
 * Owner, step the headless host a known number of frames, and compare what the routine put in
 * marks, mostly frame numbers. No frame passes until the host is told to run one, so a routine
 * started on a new host makes its first mark at 0.
 */
using System.Collections;
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Timing;

public class Owner : Behaviour { }

public class CoroutineTests
{
    private readonly HeadlessHost host = new();
    private readonly Owner owner = new GameObject("owner").AddComponent<Owner>();
    private readonly List<long> marks = new();

    /// <summary>
    /// Adds a mark before each wait and one after the last, so times = 2 gives three marks.
    /// </summary>
    private IEnumerator Marks(object? wait, int times)
    {
        for (int i = 0; i < times; i++)
        {
            marks.Add(Time.frameCount);
            yield return wait;
        }
        marks.Add(Time.frameCount);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_null_waits_one_frame()
    {
        owner.StartCoroutine(Marks(null, 2));
        Assert.Equal(new long[] { 0 }, marks);
        host.RunFrames(3);
        Assert.Equal(new long[] { 0, 1, 2 }, marks);
    }

    /// <summary>
    /// 0.3f is stored slightly above 0.3, yet the wait must end on frame 18, not 19; a wait of zero
    /// still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0.3f, 18)]
    [InlineData(0f, 1)]
    public void Waiting_seconds_takes_that_many_frames_at_sixty(float seconds, long frames)
    {
        owner.StartCoroutine(Marks(new WaitForSeconds(seconds), 1));
        host.RunFrames(70);
        Assert.Equal(new long[] { 0, frames }, marks);

        marks.Clear();
        var start = host.frame;
        owner.StartCoroutine(Marks(new WaitForSecondsRealtime(seconds), 1));
        host.RunFrames(70);
        Assert.Equal(new[] { start, start + frames }, marks);
    }

    /// <summary>
    /// Each wait is counted from the frame the last one ended on, so five waits end at 300 with no
    /// frame lost between them.
    /// </summary>
    [Fact]
    public void A_countdown_of_one_second_ticks_every_sixty_frames()
    {
        IEnumerator Countdown()
        {
            for (int i = 0; i < 5; i++)
            {
                yield return new WaitForSecondsRealtime(1f);
                marks.Add(Time.frameCount);
            }
        }
        owner.StartCoroutine(Countdown());
        host.RunFrames(301);
        Assert.Equal(new long[] { 60, 120, 180, 240, 300 }, marks);
    }

    [Fact]
    public void Nested_routines_and_waiting_for_another_routine()
    {
        IEnumerator Inner() { marks.Add(-1); yield return null; marks.Add(-2); }
        // Yielding the enumerator runs Inner as part of Outer; yielding the handle waits for a
        // routine that StartCoroutine has already run to its first wait.
        IEnumerator Outer() { yield return Inner(); marks.Add(-3); var h = owner.StartCoroutine(Inner()); yield return h; marks.Add(-4); }
        owner.StartCoroutine(Outer());
        host.RunFrames(5);
        Assert.Equal(new long[] { -1, -2, -3, -1, -2, -4 }, marks);
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_its_handle_reports_it()
    {
        var h = owner.StartCoroutine(Marks(null, 10));
        host.RunFrame();
        owner.StopCoroutine(h);
        host.RunFrames(3);
        Assert.Equal(new long[] { 0, 1 }, marks);
        Assert.True(h.isDone);
        owner.StopCoroutine(h);
        owner.StopCoroutine(null);
    }

    /// <summary>
    /// The mark at frame 1 shows that Destroy doesn't cut the routine off at once: it resumes one
    /// more time before it ends.
    /// </summary>
    [Fact]
    public void Routines_end_with_their_owner()
    {
        var h = owner.StartCoroutine(Marks(null, 10));
        GameObject.Destroy(owner.gameObject);
        host.RunFrames(3);
        Assert.Equal(new long[] { 0, 1 }, marks);
        Assert.True(h.isDone);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended()
    {
        var errors = new List<string>();
        void Listen(Debug.Level l, string m) { if (l == Debug.Level.Error) errors.Add(m); }
        Debug.logged += Listen;
        var console = Debug.console;
        Debug.console = null;
        try
        {
            IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
            var h = owner.StartCoroutine(Bad());
            host.RunFrames(2);
            Assert.True(h.isDone);
            Assert.Contains(errors, e => e.Contains("boom"));
        }
        finally
        {
            // Debug is static, so the handler and console are put back even when an assert fails;
            // otherwise they would carry over into later tests.
            Debug.logged -= Listen;
            Debug.console = console;
        }
    }
}
