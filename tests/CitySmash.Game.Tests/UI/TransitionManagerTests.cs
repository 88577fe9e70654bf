/*
 * Checks the panel wipe that TransitionManager plays around a scene load, timed by counting frames
 * on a headless host. Each test makes a Wipe, which registers two scenes, loads the first and
 * records later loads with their frame; the test then calls ChangeScene and runs the host until a
 * load is recorded or isInTransition drops. Times are differences from the host frame read just
 * before the request.
 */
using System.Numerics;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.UI;

public class TransitionManagerTests
{
    private const string SceneA = "TransitionTests.A";
    private const string SceneB = "TransitionTests.B";

    private sealed class Wipe : IDisposable
    {
        public readonly TestWorld box = new();
        public readonly TransitionManager manager;
        public readonly List<(string scene, long frame)> loads = new();

        public Wipe(int panels = 3, float term = 0.2f)
        {
            SceneManager.RegisterScene(SceneA, () => TransitionLayout.Build());
            SceneManager.RegisterScene(SceneB, () => TransitionLayout.Build());
            // SceneA has to be loaded before the next line, because its layout brings the
            // TransitionManager that instance returns.
            box.host.LoadScene(SceneA);
            manager = TransitionManager.instance!;
            // Take keeps the leading panels: 0 leaves an empty array, and asking for more than
            // there are keeps them all.
            manager.Panels = manager.Panels.Take(panels).ToArray();
            manager.transitionTerm = term;
            // Subscribed after SceneA has loaded, so loads holds only what the test's own requests
            // cause. The event is static, which is why Dispose must unsubscribe.
            SceneManager.sceneLoaded += OnLoaded;
            box.host.RunFrame();
        }

        private void OnLoaded(string name) => loads.Add((name, box.host.frame));

        public int whooshes => box.sounds.Count(s => s == "GameStartSound");

        public void Dispose()
        {
            SceneManager.sceneLoaded -= OnLoaded;
            box.Dispose();
        }
    }

    [Theory]
    [InlineData(3, 0.2f, 60, 121)] // all panels reach the centre together, one second after the request
    [InlineData(0, 0.2f, 60, 121)] // no panels: the same waits, loads and sounds
    [InlineData(3, 0.4f, 73, 147)] // the terms outlast the duration: the last wait ends at the next frame
    public void TheWipeCoversLoadsAndUncoversOnTime(int panels, float term, int loadFrame, int endFrame)
    {
        using var w = new Wipe(panels, term);
        var start = w.box.host.frame;
        w.manager.ChangeScene(SceneB, SceneTransition.wipeLeft, Ease.OutQuart);
        Assert.Equal(1, w.whooshes);
        Assert.True(w.box.host.RunUntil(() => !w.manager.isInTransition, 400));

        var (scene, frame) = Assert.Single(w.loads);
        Assert.Equal((SceneB, loadFrame), (scene, frame - start));
        Assert.Equal(endFrame, w.box.host.frame - start);
        Assert.Equal(2, w.whooshes);
        Assert.Same(w.manager, TransitionManager.instance);
        // SceneB builds the same layout again, so its load must still leave a single manager, the
        // one that began the wipe.
        Assert.Single(w.box.runtime.AllObjects, o => o.GetComponent<TransitionManager>() != null);
        Assert.All(w.manager.Panels, p => Assert.False(p.activeSelf));
    }

    [Fact]
    public void AnUpwardWipeMovesThePanelsFromBelowThroughTheCentreToAbove()
    {
        using var w = new Wipe();
        var (width, height) = (1280f, 720f);
        var start = w.box.host.frame;
        w.manager.ChangeScene(SceneB, SceneTransition.wipeUp, Ease.OutQuart);
        var first = w.manager.Panels[0].transform.position;
        // On a 1280 by 720 screen the panel starts at (640, -360), one full height under the
        // centre at (640, 360), and ends at (640, 1080).
        Assert.Equal(new Vector3(width / 2, -height / 2, 0), first);

        w.box.host.RunUntil(() => w.loads.Count > 0, 200);
        Assert.All(w.manager.Panels, p => AssertNear(new Vector3(width / 2, height / 2, 0), p.transform.position));
        Assert.Equal(60, w.box.host.frame - start);

        w.box.host.RunUntil(() => !w.manager.isInTransition, 200);
        Assert.All(w.manager.Panels, p => AssertNear(new Vector3(width / 2, 3 * height / 2, 0), p.transform.position));
    }

    [Fact]
    public void OnlyTheFirstOfTwoRequestsRunsAndTheActiveSceneCanBeReloaded()
    {
        using var w = new Wipe();
        w.manager.ChangeScene(SceneA, SceneTransition.wipeRight, Ease.OutQuart);
        w.manager.ChangeScene(SceneB, SceneTransition.wipeLeft, Ease.OutQuart);
        w.box.host.RunUntil(() => !w.manager.isInTransition, 400);
        // The request for SceneB is dropped, not queued: one load, and the two sounds of one wipe.
        Assert.Equal([SceneA], w.loads.Select(l => l.scene));
        Assert.Equal(2, w.whooshes);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
