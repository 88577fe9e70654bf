/*
 * Checks runtime.Post, which queues an action to be run by a later frame on the thread that runs
 * the frames. The tests post actions, run frames on a headless host, and look at the order, the
 * thread and the handling of exceptions. FrameProbe adds a line per Update, which shows where in a
 * frame the posted actions fall.
 */
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Services;

public class PostedActionTests
{
    [Fact]
    public void A_posted_action_runs_at_the_start_of_the_next_frame_and_one_posted_by_it_a_frame_later()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var probe = new GameObject("probe").AddComponent<FrameProbe>();
        probe.log = log;

        host.runtime.Post(() =>
        {
            log.Add($"first@{Time.frameCount}");
            // Posted while frame 1 is running its queue, this must wait for frame 2; otherwise an
            // action that posts itself again would keep one frame going for ever.
            host.runtime.Post(() => log.Add($"second@{Time.frameCount}"));
        });
        Assert.Empty(log);
        host.RunFrames(2);

        // In both frames the posted action comes before Update.
        Assert.Equal(["first@1", "update@1", "second@2", "update@2"], log);
    }

    [Fact]
    public void An_action_posted_from_another_thread_runs_on_the_main_thread()
    {
        var host = new HeadlessHost();
        var main = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var t = new Thread(() => host.runtime.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Joining makes sure that the action is queued before the frame runs.
        t.Join();
        host.RunFrame();
        Assert.Equal(main, ranOn);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_next_one_still_runs()
    {
        var host = new HeadlessHost();
        var ran = false;
        var errors = 0;
        void OnLog(Debug.Level level, string _) { if (level == Debug.Level.Error) errors++; }
        Debug.logged += OnLog;
        // Console output is switched off for the expected error and restored afterwards, since
        // Debug is shared with other tests.
        var console = Debug.console;
        Debug.console = null;
        try
        {
            host.runtime.Post(() => throw new InvalidOperationException("boom"));
            host.runtime.Post(() => ran = true);
            host.RunFrame();
        }
        finally
        {
            Debug.logged -= OnLog;
            Debug.console = console;
        }
        Assert.True(ran);
        Assert.Equal(1, errors);
    }

    public sealed class FrameProbe : Behaviour
    {
        public List<string> log = new();
        public override void Update() => log.Add($"update@{Time.frameCount}");
    }
}
