/*
 * Pins down the order in which the platform calls behaviours and how objects are made, found,
 * copied, destroyed and carried over scene loads. Small behaviours defined first do the observing:
 * Recorder writes each callback to a static log, and the others spawn objects, hold references or
 * claim a single slot. The tests step a HeadlessHost frame by frame and compare the log or the
 * object lookups with what is expected. Since the log is shared, it is cleared before each test,
 * and again within a test to drop the setup calls.
 */
using System.Collections;
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Core;

/// <summary>
/// Each entry is the label, a dot and the callback's name. The label is read at the time of the
/// call, so entries made before a test sets it begin with "r".
/// </summary>
public class Recorder : Behaviour
{
    public static readonly List<string> log = new();
    public string label = "r";
    public override void Awake() => log.Add($"{label}.Awake");
    public override void OnEnable() => log.Add($"{label}.OnEnable");
    public override void Start() => log.Add($"{label}.Start");
    public override void Update() => log.Add($"{label}.Update");
    public override void LateUpdate() => log.Add($"{label}.LateUpdate");
    public override void FixedUpdate() => log.Add($"{label}.FixedUpdate");
    public override void OnDisable() => log.Add($"{label}.OnDisable");
    public override void OnDestroy() => log.Add($"{label}.OnDestroy");
}

/// <summary>
/// Below the default order, so it runs ahead of Recorder. It has no LateUpdate, which is why the
/// log shows none for it.
/// </summary>
[ExecutionOrder(-50)]
public class EarlyRecorder : Behaviour
{
    public override void Start() => Recorder.log.Add("early.Start");
    public override void Update() => Recorder.log.Add("early.Update");
}

/// <summary>A behaviour that lives once per game and comes again with every load of its scene.</summary>
public class OncePerGame : Behaviour
{
    public static readonly RuntimeLocal<OncePerGame?> live = new();
    public bool claimed;
    /// <summary>
    /// The claim is made in Awake: the copy that finds the slot free takes it and keeps claimed
    /// true.
    /// </summary>
    public override void Awake() => claimed = ClaimOrLeave(live);
}

/// <summary>
/// Makes one Recorder, either in Start or in the first frame's Update, so a test can see in which
/// frame the new behaviour starts.
/// </summary>
public class Spawner : Behaviour
{
    public bool inStart;
    public override void Start()
    {
        if (inStart) new GameObject("spawned").AddComponent<Recorder>().label = "s";
    }

    public override void Update()
    {
        // Update runs every frame; the frameCount check keeps it to a single spawn.
        if (!inStart && Time.frameCount == 1) new GameObject("spawned").AddComponent<Recorder>().label = "u";
    }
}

/// <summary>
/// Each field is a different case for Instantiate: an object inside the template, the component
/// itself, an object outside, an array and a list. awoken shows whether Awake has run.
/// </summary>
public class Holder : Behaviour
{
    public GameObject? child;
    public Holder? self;
    public GameObject? outside;
    public int[] numbers = { 1, 2, 3 };
    public List<GameObject> list = new();
    public bool awoken;
    public override void Awake() => awoken = true;
}

public class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this empties the static log before
    /// each one.
    /// </summary>
    public LifecycleTests() => Recorder.log.Clear();

    /// <summary>
    /// Physics steps fall every 0.02 s whatever the frame, so tests that only care about frame
    /// callbacks leave them out.
    /// </summary>
    private static string[] WithoutPhysics() => Recorder.log.Where(l => !l.EndsWith("FixedUpdate")).ToArray();

    [Fact]
    public void A_frame_runs_fixed_update_then_start_and_update_then_late_update()
    {
        var host = new HeadlessHost();
        // Awake runs inside AddComponent, before the caller can set a value.
        new GameObject("a").AddComponent<Recorder>().label = "a";
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.log);
        Recorder.log.Clear();

        host.RunFrames(2);

        // 1/60 s frames: the first 0.02 s physics step is due in the second frame.
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.log);
    }

    [Fact]
    public void Physics_steps_keep_to_fifty_a_second_at_sixty_frames()
    {
        var host = new HeadlessHost();
        new GameObject("a").AddComponent<Recorder>();
        host.RunFrames(600);
        // 600 frames are 10 seconds, so 500 steps of 0.02 s; adding the steps up must not lose or
        // gain one.
        Assert.Equal(500, Recorder.log.Count(l => l.EndsWith("FixedUpdate")));
        // The dot in ".Update" keeps LateUpdate and FixedUpdate out of the count.
        Assert.Equal(600, Recorder.log.Count(l => l.EndsWith(".Update")));
    }

    [Fact]
    public void Lower_execution_order_starts_and_updates_first()
    {
        var host = new HeadlessHost();
        new GameObject("late").AddComponent<Recorder>().label = "late";
        new GameObject("early").AddComponent<EarlyRecorder>();
        Recorder.log.Clear();
        host.RunFrame();
        // "late" was added first yet comes second, and both Starts come before either Update.
        Assert.Equal(new[] { "early.Start", "late.Start", "early.Update", "late.Update", "late.LateUpdate" }, Recorder.log);
    }

    [Theory]
    [InlineData(true, "s.Start", 1)]
    [InlineData(false, "u.Start", 2)]
    public void A_behaviour_made_in_start_starts_the_same_frame_one_made_in_update_the_next(bool inStart, string start, int frame)
    {
        var host = new HeadlessHost();
        new GameObject("spawner").AddComponent<Spawner>().inStart = inStart;
        var frameOfStart = 0;
        // Stops at the first frame whose log holds the start; if three frames pass without it,
        // frameOfStart stays 0 and the assert fails.
        for (int f = 1; f <= 3 && frameOfStart == 0; f++)
        {
            host.RunFrame();
            if (Recorder.log.Contains(start)) frameOfStart = f;
        }
        Assert.Equal(frame, frameOfStart);
    }

    [Fact]
    public void A_scene_build_sets_values_before_awake_and_awakes_in_execution_order()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("LifecycleScene", () =>
        {
            new GameObject("x").AddComponent<Recorder>().label = "built";
            new GameObject("y").AddComponent<EarlyRecorder>();
        });
        host.LoadScene("LifecycleScene");
        // "built.Awake", not "r.Awake": during a scene build, Awake waits until the build action
        // has set its values.
        Assert.Equal(new[] { "built.Awake", "built.OnEnable" }, Recorder.log);
        Assert.Equal("LifecycleScene", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Instantiate_copies_a_template_with_its_own_arrays_and_inner_references()
    {
        var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var template = GameObject.BuildTemplate(() =>
        {
            var root = new GameObject("car");
            var child = new GameObject("wheel");
            child.transform.SetParent(root.transform, false);
            child.transform.localPosition = new(1, 0, 0);
            var h = root.AddComponent<Holder>();
            h.child = child;
            h.self = h;
            h.list.Add(child);
            return root;
        });
        // Set after the build, and pointing outside the template, so the copy must keep this very
        // reference rather than a clone of it.
        template.GetComponent<Holder>()!.outside = outside;
        Assert.True(template.isTemplate);
        // Building a template does not wake its behaviours; only the copy made from it runs Awake.
        Assert.False(template.GetComponent<Holder>()!.awoken);

        var copy = GameObject.Instantiate(template, new(5, 0, 0), Rotations.Euler(0, 90, 0));
        var h = copy.GetComponent<Holder>()!;

        Assert.Equal("car(Clone)", copy.name);
        Assert.Equal("wheel", copy.transform.GetChild(0).gameObject.name);
        Assert.True(h.awoken);
        // References to objects inside the template must lead to their counterparts in the copy,
        // in fields and in lists alike.
        Assert.Same(copy.transform.GetChild(0).gameObject, h.child);
        Assert.Same(h, h.self);
        Assert.Same(h.child, h.list[0]);
        Assert.Same(outside, h.outside);
        // Changing the copy's array must leave the template's first number at 1, so the array
        // cannot be shared.
        h.numbers[0] = 99;
        Assert.Equal(1, template.GetComponent<Holder>()!.numbers[0]);
        // A quarter turn about Y takes the wheel's local (1, 0, 0) to (0, 0, -1); with the parent
        // at (5, 0, 0) that is (5, 0, -1).
        Assert.True(System.Numerics.Vector3.Distance(new(5, 0, -1), h.child!.transform.position) < 1e-4f);
        Assert.Same(copy, GameObject.Find("car(Clone)"));
        // Templates are not part of the scene, so Find does not see the one named "car".
        Assert.Null(GameObject.Find("car"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_children()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>().label = "c";
        host.RunFrame();
        Recorder.log.Clear();

        GameObject.Destroy(parent);
        // Destroy only marks the object: until the frame ends it can still be found and gets its
        // last Update and LateUpdate.
        Assert.Same(child, GameObject.Find("child"));
        host.RunFrame();

        Assert.Null(GameObject.Find("child"));
        Assert.True(child.destroyed);
        Assert.Equal(new[] { "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" }, WithoutPhysics());
        host.RunFrame();
        // Still four entries after another frame, so nothing is called on a destroyed behaviour.
        Assert.Equal(4, WithoutPhysics().Length);
    }

    [Fact]
    public void Delayed_destroy_waits_game_seconds()
    {
        var host = new HeadlessHost();
        var o = new GameObject("o");
        GameObject.Destroy(o, 0.5f);
        // 0.5 s is 30 frames at 60 a second: 29 frames are too few, and the next one destroys it.
        host.RunFrames(29);
        Assert.False(o.destroyed);
        host.RunFrame();
        Assert.True(o.destroyed);
    }

    [Fact]
    public void Finds_see_active_objects_only()
    {
        var host = new HeadlessHost();
        var a = new GameObject("p") { tag = "police" };
        var b = new GameObject("p") { tag = "police" };
        var parent = new GameObject("holder");
        var c = new GameObject("hidden") { tag = "police" };
        c.transform.SetParent(parent.transform);
        parent.SetActive(false);
        a.SetActive(false);

        // Only b is left: a is switched off itself, c through its parent.
        Assert.Equal(new[] { b }, GameObject.FindGameObjectsWithTag("police"));
        Assert.Same(b, GameObject.Find("p"));
        Assert.Null(GameObject.Find("hidden"));
        Assert.False(c.activeInHierarchy);
        Assert.True(c.activeSelf);

        parent.SetActive(true);
        // a stays hidden because its own flag is still off. The tag change after this shows in the
        // very next lookup.
        Assert.Equal(new[] { b, c }, GameObject.FindGameObjectsWithTag("police"));
        b.tag = "map";
        Assert.Equal(new[] { c }, GameObject.FindGameObjectsWithTag("police"));
    }

    [Fact]
    public void Deactivating_stops_updates_and_routines_and_reactivating_enables_again()
    {
        var host = new HeadlessHost();
        var o = new GameObject("o");
        var r = o.AddComponent<Recorder>();
        var ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        host.RunFrame();
        r.StartCoroutine(Count());
        Recorder.log.Clear();

        o.SetActive(false);
        host.RunFrames(3);
        // The whole log is compared here, so physics steps must have stopped too: three frames
        // would hold at least two of them.
        Assert.Equal(new[] { "r.OnDisable" }, Recorder.log);
        // The one tick came from StartCoroutine itself, which runs the routine up to its first
        // yield.
        Assert.Equal(1, ticks);

        o.SetActive(true);
        host.RunFrame();
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate" }, WithoutPhysics());
        // Deactivating ended the routine for good; enabling again does not resume it, nor does it
        // call Start a second time.
        Assert.Equal(1, ticks);
    }

    [Fact]
    public void Loading_a_scene_keeps_only_objects_marked_to_survive()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("SceneA", () => new GameObject("fromA"));
        SceneManager.RegisterScene("SceneB", () => new GameObject("fromB"));
        host.LoadScene("SceneA");
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var child = new GameObject("keeperChild");
        // Only the parent is marked to survive; the child stays because it hangs under it.
        child.transform.SetParent(keeper.transform);

        // The load is only requested here: SceneA remains active until the next frame carries it
        // out.
        var op = SceneManager.LoadSceneAsync("SceneB");
        Assert.False(op.isDone);
        Assert.Equal("SceneA", SceneManager.GetActiveScene().name);
        host.RunFrame();

        Assert.True(op.isDone);
        Assert.Equal("SceneB", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("fromA"));
        Assert.NotNull(GameObject.Find("fromB"));
        Assert.NotNull(GameObject.Find("keeperChild"));
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("NoSuchScene"));
    }

    [Fact]
    public void The_first_copy_of_a_once_per_game_behaviour_stays_and_later_copies_leave()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("Start", () => new GameObject("manager").AddComponent<OncePerGame>());
        host.LoadScene("Start");
        var first = OncePerGame.live.Value!;
        Assert.True(first.claimed);

        host.LoadScene("Start");
        // The frame lets the later copy go before the copies are counted.
        host.RunFrame();
        var copies = GameObject.FindObjectsOfType<OncePerGame>();
        Assert.Same(first, Assert.Single(copies));
        Assert.Same(first, OncePerGame.live.Value);

        // Once the holder is gone, the next copy takes the slot and is kept in its turn.
        GameObject.Destroy(first.gameObject);
        host.RunFrame();
        host.LoadScene("Start");
        var second = OncePerGame.live.Value!;
        Assert.NotSame(first, second);
        Assert.True(second.claimed);
        host.LoadScene("Start");
        host.RunFrame();
        Assert.Same(second, Assert.Single(GameObject.FindObjectsOfType<OncePerGame>()));
    }

    [Fact]
    public void Templates_are_built_once_and_looked_up_by_path()
    {
        var builds = 0;
        Resources.Register("Test/Box", () => { builds++; return new GameObject("box"); });
        var host = new HeadlessHost();
        var t1 = Resources.Load("Test/Box");
        var t2 = Resources.Load("Test/Box");
        Assert.Same(t1, t2);
        Assert.Equal(1, builds);
        Assert.True(t1!.isTemplate);
        Assert.Null(Resources.Load("Test/Missing"));
        // Neither the template nor its loads count among the runtime's objects.
        Assert.Equal(0, host.runtime.objectCount);
    }
}
