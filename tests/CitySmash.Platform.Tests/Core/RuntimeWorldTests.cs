/*
 * Tests that engine state reached through static members belongs to a runtime and not to the
 * process. Making a HeadlessHost makes its runtime current, Enter switches to another one for the
 * length of a scope, and disposal brings back the one before. The tests run hosts in turn, nested,
 * across awaits and on parallel threads, and check each time which runtime is current and whose
 * values are seen. The static RuntimeLocal fields are shared by the tests, but each runtime finds
 * its own value in them.
 */
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Platform.Tests.Core;

/// <summary>Each runtime owns its world: two in one process, on one thread or many, never see each other.</summary>
public sealed class RuntimeWorldTests
{
    /// <summary>
    /// The factory runs for a runtime that has no value yet, so a new host starts with an empty
    /// list.
    /// </summary>
    private static readonly RuntimeLocal<List<string>> notes = new(static () => new List<string>());

    private sealed class Resource : IDisposable
    {
        public bool disposed;
        public void Dispose() => disposed = true;
    }

    private static readonly RuntimeLocal<Resource?> owned = new(disposeWithRuntime: true);

    [Fact]
    public void Two_runtimes_stepped_in_turn_keep_their_own_values()
    {
        using var a = new HeadlessHost();
        Random.InitState(7);
        Settings.Set("colour", "red");
        notes.Value.Add("a");
        Light.ambient = Color.white;
        SceneManager.RegisterScene("OnlyInA", () => new GameObject("a's"));
        var fromA = new List<int>();

        // From here on b is current, so the plain static calls below act on b although a is still
        // alive.
        using var b = new HeadlessHost();
        Random.InitState(7);
        var fromB = new List<int>();
        Assert.Null(Settings.Get("colour"));
        Assert.Empty(notes.Value);
        Assert.NotEqual(Color.white, Light.ambient);
        Assert.False(SceneManager.HasScene("OnlyInA"));

        // Interleaved draws: the same seed gives each the same sequence, as if it ran alone.
        for (int i = 0; i < 20; i++)
        {
            // Random.Of reaches a runtime's generator without making it current, which lets the
            // loop alternate between the two.
            fromA.Add((int)(Random.Of(a.runtime).NextUInt() % 1000));
            fromB.Add((int)(Random.Of(b.runtime).NextUInt() % 1000));
        }
        Assert.Equal(fromA, fromB);
        Assert.Equal("red", InRuntime(a.runtime, () => Settings.Get("colour")));
    }

    private static T InRuntime<T>(Runtime runtime, Func<T> read)
    {
        // The scope closes after the read has been evaluated, so the caller gets the value from
        // the given runtime and then has its own runtime back.
        using var _ = runtime.Enter();
        return read();
    }

    [Fact]
    public void A_frame_runs_in_its_own_runtime_and_gives_the_flow_back_its_own()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        using (a.runtime.Enter())
        {
            Runtime? seen = null;
            // The probe is made while a is current, so it lives in a's world and only a's frames
            // update it.
            new GameObject("probe").AddComponent<Probe>().seen = r => seen = r;
            a.RunFrame();
            Assert.Same(a.runtime, seen);
            b.RunFrame();
            // Running b's frame has to switch to b and back to a, the entered runtime, not to b as
            // the last one made.
            Assert.Same(a.runtime, Runtime.Current);
        }
        // Leaving the scope uncovers b, which became current when it was made after a.
        Assert.Same(b.runtime, Runtime.Current);
    }

    /// <summary>
    /// Reports which runtime is current during its own update, through a callback the test sets.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public Action<Runtime>? seen;
        public override void Update() => seen?.Invoke(Runtime.Current);
    }

    [Fact]
    public void A_game_made_inside_a_frame_is_current_until_it_ends()
    {
        using var outer = new HeadlessHost();
        (Runtime made, Runtime inside, Runtime after)? seen = null;
        new GameObject("probe").AddComponent<Probe>().seen = _ =>
        {
            // Keeps the first result, so that a further update does not build another inner host.
            if (seen != null) return;
            Runtime made, inside;
            using (var inner = new HeadlessHost())
            {
                made = inner.runtime;
                inside = Runtime.Current;
                inner.RunFrame();
            }
            // Read after the inner host's using block has ended, so it shows what disposal
            // restored while the outer frame is still running.
            seen = (made, inside, Runtime.Current);
        };
        outer.RunFrame();
        Assert.NotNull(seen);
        Assert.Same(seen.Value.made, seen.Value.inside);
        Assert.Same(outer.runtime, seen.Value.after);
    }

    [Fact]
    public async Task The_entered_runtime_flows_into_tasks_and_continuations()
    {
        using var host = new HeadlessHost();
        notes.Value.Add("mine");
        // The lambda runs on a pool thread, where the runtime and its notes are found only if they
        // travel with the execution context.
        var onPool = await Task.Run(() => (Runtime.Current, notes.Value.ToArray()));
        await Task.Yield();
        Assert.Same(host.runtime, onPool.Item1);
        Assert.Equal(["mine"], onPool.Item2);
        Assert.Same(host.runtime, Runtime.Current);
    }

    [Fact]
    public async Task Runtimes_on_parallel_tasks_never_see_each_other()
    {
        static async Task<(Runtime made, Runtime seen, int drawn)> OneGame(int seed)
        {
            using var host = new HeadlessHost();
            Random.InitState(seed);
            notes.Value.Add("game " + seed);
            for (int i = 0; i < 3; i++)
            {
                // The continuation may resume on another pool thread, possibly one that has just
                // served a different game.
                await Task.Yield();
                host.RunFrame();
            }
            Assert.Equal(["game " + seed], notes.Value);
            return (host.runtime, Runtime.Current, Random.Range(0, 1_000_000));
        }

        var games = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(() => OneGame(i % 2))));
        Assert.All(games, g => Assert.Same(g.made, g.seen));
        Assert.Equal(8, games.Select(g => g.made).Distinct().Count());
        // WhenAll keeps the order of the tasks, so even positions are the games with seed 0. All
        // four must have drawn the same number, whatever ran beside them.
        Assert.Single(games.Where((_, i) => i % 2 == 0).Select(g => g.drawn).Distinct());
    }

    [Fact]
    public void Without_a_runtime_the_engine_says_so_and_the_log_still_writes()
    {
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            Debug.Log("a line with no runtime goes to the error stream");
            // The exception is caught on the thread itself, because an unhandled one there would
            // end the test process.
            thrown = Record.Exception(() => Random.Range(0, 10));
        });
        // A new thread normally inherits the execution context of its starter, and with it any
        // current runtime. Suppressing the flow makes sure this one starts without.
        using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();
        var e = Assert.IsType<InvalidOperationException>(thrown);
        Assert.Contains("no runtime is current", e.Message);
        Assert.Null(Runtime.CurrentOrNull);
    }

    [Fact]
    public void Disposing_a_runtime_ends_its_objects_and_what_it_owns_and_restores_the_one_before()
    {
        using var outer = new HeadlessHost();
        // Not a using declaration, since the test disposes it midway and looks at what is left.
        var inner = new HeadlessHost();
        var thing = new GameObject("thing");
        var resource = owned.Value = new Resource();
        notes.Value.Add("inner");

        inner.Dispose();

        Assert.True(thing.destroyed);
        Assert.True(resource.disposed);
        Assert.Same(outer.runtime, Runtime.Current);
        // With the outer runtime current again, this reads the outer list, which the note added
        // above never reached.
        Assert.Empty(notes.Value);
        Assert.Throws<ObjectDisposedException>(inner.RunFrame);
    }

    [Fact]
    public void Values_first_met_on_many_threads_at_once_are_all_kept()
    {
        // Enough fresh values that the runtime's table has to grow while the threads fill it.
        var values = Enumerable.Range(0, 200).Select(_ => new RuntimeLocal<int[]>(static () => new int[1])).ToArray();
        using var host = new HeadlessHost();
        var runtime = host.runtime;
        Parallel.For(0, values.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            // Entered on each worker, so that every access in the body goes to this one runtime's
            // table.
            using var _ = runtime.Enter();
            values[i].Value[0] = i + 1;
            values[(i * 7) % values.Length].Value[0] += 0; // another thread's value, met from here too
        });
        Assert.Equal(Enumerable.Range(1, values.Length), values.Select(v => v.ValueIn(runtime)[0]));
    }
}
