using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CitySmash.Platform;

/// <summary>
/// Who touches which trigger. After each step every trigger in the world asks the broad-phase tree
/// what its box overlaps and tests those shapes exactly; the difference to the step before gives the
/// enters and exits, handed to the behaviours of both objects on the main thread. The test does not
/// depend on the solver's contacts, so a pair that fell asleep, or a kinematic body against a
/// static one, stays in contact for as long as the shapes overlap.
/// </summary>
internal sealed class TriggerContacts
{
    /// <summary>Keeps the solver from making contacts for triggers: they never push.</summary>
    public static readonly IBroadPhaseFilter filter = new NoTriggerContacts();

    private readonly List<Collider> triggers = new();
    private readonly Dictionary<long, Pair> touching = new();
    private readonly HashSet<long> seen = new();
    private readonly List<Pair> found = new();
    private readonly List<Pair> ended = new();
    private readonly List<Pair> leaving = new();
    private readonly List<(Pair pair, bool enter)> events = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Behaviour> receivers = new();
    private bool dispatching;
    private int step;

    public int count => touching.Count;

    public void Add(Collider c)
    {
        c.triggerIndex = triggers.Count;
        triggers.Add(c);
    }

    public void Remove(Collider c)
    {
        var last = triggers.Count - 1;
        var moved = triggers[last];
        triggers[c.triggerIndex] = moved;
        moved.triggerIndex = c.triggerIndex;
        triggers.RemoveAt(last);
        c.triggerIndex = -1;
    }

    /// <summary>Finds this step's pairs and queues the enters and exits against the last step's.</summary>
    public void Detect(World world)
    {
        found.Clear();
        seen.Clear();
        // Poses stand still through the detection: each collider's box is worked out once.
        step++;
        var tree = world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var ts = t.shape!;
            var tw = t.host!;
            var tb = tw.body!;
            var tq = tb.Orientation;
            var tp = tb.Position;
            ts.CalculateBoundingBox(tq, tp, out var box);
            candidates.Clear();
            tree.Query(candidates, box);
            for (int k = 0; k < candidates.Count; k++)
            {
                // Each trigger finds all of its own body's shapes: those are told apart by the shape
                // alone. The world's shapes are of our two sealed types, and an exact type test is
                // cheaper than a cast to their base or their interface.
                var proxy = candidates[k];
                RigidBodyShape os;
                Collider o;
                if (proxy is ColliderBoxShape centred)
                {
                    if (centred.RigidBody == tb) continue;
                    os = centred;
                    o = centred.collider;
                }
                else if (proxy is ColliderOffsetShape placed)
                {
                    if (placed.RigidBody == tb) continue;
                    os = placed;
                    o = placed.collider;
                }
                else continue;
                var ow = o.host;
                if (o == t || ow == null || ow == tw) continue;
                // Two standing colliders never meet: one of them has to move with a rigid body.
                if (tw.rigidbody == null && ow.rigidbody == null) continue;
                var key = Key(t, o);
                if (seen.Contains(key)) continue;
                if (!Overlap(t, o, os)) continue;
                seen.Add(key);
                found.Add(t.instanceId < o.instanceId ? new Pair(t, o, key) : new Pair(o, t, key));
            }
        }

        ended.Clear();
        foreach (var kv in touching)
            if (!seen.Contains(kv.Key)) ended.Add(kv.Value);
        for (int i = 0; i < ended.Count; i++)
        {
            Drop(ended[i]);
            events.Add((ended[i], false));
        }
        for (int i = 0; i < found.Count; i++)
        {
            var p = found[i];
            if (!touching.TryAdd(p.key, p)) continue;
            p.a.contactCount++;
            p.b.contactCount++;
            events.Add((p, true));
        }
    }

    /// <summary>
    /// Whether the shapes of a trigger and another collider overlap: the solver's own test where the
    /// two are near touching, a cheaper one, with the same answer, where they are clearly apart or in.
    /// </summary>
    private bool Overlap(Collider t, Collider o, RigidBodyShape os)
    {
        var verdict = OrientedBox.Test(BoxOf(t), BoxOf(o));
        if (verdict != OrientedBox.Verdict.Unsure) return verdict == OrientedBox.Verdict.Overlapping;
        var tb = t.host!.body!;
        var ob = o.host!.body!;
        return NarrowPhase.Overlap(t.shape!, os, tb.Orientation, ob.Orientation, tb.Position, ob.Position);
    }

    private ref readonly OrientedBox BoxOf(Collider c)
    {
        if (c.boxStep != step)
        {
            var b = c.host!.body!;
            c.box = OrientedBox.Of(c.placement, b.Position, b.Orientation);
            c.boxStep = step;
        }
        return ref c.box;
    }

    /// <summary>The collider left the world: each of its contacts ends with an exit at the next dispatch.</summary>
    public void EndContactsOf(Collider c)
    {
        if (c.contactCount == 0) return;
        leaving.Clear();
        foreach (var kv in touching)
            if (kv.Value.a == c || kv.Value.b == c) leaving.Add(kv.Value);
        for (int i = 0; i < leaving.Count; i++)
        {
            Drop(leaving[i]);
            events.Add((leaving[i], false));
        }
    }

    /// <summary>
    /// Tells both objects of each queued pair. Exits that handlers cause (a collider switched off in
    /// an enter) are told in the same pass.
    /// </summary>
    public void Dispatch()
    {
        if (dispatching || events.Count == 0) return;
        dispatching = true;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var (p, enter) = events[i];
                Send(p.a, p.b, enter);
                Send(p.b, p.a, enter);
            }
        }
        finally
        {
            events.Clear();
            dispatching = false;
        }
    }

    private void Send(Collider self, Collider other, bool enter)
    {
        var go = self.owner;
        if (go == null || !go.activeInHierarchy) return;
        // A handler may add or remove components: call the ones there when the event came.
        receivers.Clear();
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) receivers.Add(b);
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (!b.isActiveAndEnabled) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private void Drop(Pair p)
    {
        touching.Remove(p.key);
        p.a.contactCount--;
        p.b.contactCount--;
    }

    private static long Key(Collider x, Collider y)
    {
        var (lo, hi) = x.instanceId < y.instanceId ? (x.instanceId, y.instanceId) : (y.instanceId, x.instanceId);
        return ((long)lo << 32) | (uint)hi;
    }

    public void Clear()
    {
        foreach (var c in triggers) c.triggerIndex = -1;
        foreach (var kv in touching)
        {
            kv.Value.a.contactCount = 0;
            kv.Value.b.contactCount = 0;
        }
        triggers.Clear();
        touching.Clear();
        seen.Clear();
        found.Clear();
        ended.Clear();
        leaving.Clear();
        events.Clear();
        candidates.Clear();
        receivers.Clear();
    }

    private readonly record struct Pair(Collider a, Collider b, long key);

    private sealed class NoTriggerContacts : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not IColliderShape { isTrigger: true } && proxyB is not IColliderShape { isTrigger: true };
    }
}
