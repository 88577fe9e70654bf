using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CitySmash.Platform;

/// <summary>
/// The physics of one runtime over a Jitter2 world, stepped in fixed 0.02 s steps on one thread in
/// deterministic mode. Each step pushes transforms that scripts moved to their bodies, steps the
/// solver, writes moving bodies back to their transforms and reports trigger enters and exits.
/// Colliders and rigid bodies join at the next step (or at once when a script asks a body for
/// something); they leave at once.
/// </summary>
public sealed class PhysicsWorld
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private World? world;
    private Vector3 gravityValue = DefaultGravity;

    // Bumped by Clear: components registered before it are no longer this world's.
    internal int generation = 1;

    private readonly List<PhysicsBody> staticBodies = new();
    private readonly List<PhysicsBody> movingBodies = new();
    private readonly Dictionary<Transform, PhysicsBody> staticByTransform = new();
    private readonly List<Rigidbody> pendingBodies = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly TriggerContacts triggers = new();

    private static readonly DynamicTree.RayCastFilterPre solidOnly = static p => p is IColliderShape { isTrigger: false };

    internal PhysicsWorld() { }

    public Vector3 gravity
    {
        get => gravityValue;
        set
        {
            gravityValue = value;
            if (world != null) world.Gravity = value;
        }
    }

    /// <summary>Objects whose colliders stand still, one solver body each.</summary>
    public int staticBodyCount => staticBodies.Count;

    /// <summary>Rigid bodies in the world.</summary>
    public int movingBodyCount => movingBodies.Count;

    /// <summary>Trigger contacts going on (pairs that entered and have not left).</summary>
    public int triggerContactCount => triggers.count;

    private World EnsureWorld()
    {
        if (world != null) return world;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = gravityValue,
            BroadPhaseFilter = TriggerContacts.filter,
        };
        return world;
    }

    // ---- the step -------------------------------------------------------------------------------

    /// <summary>One fixed step: push script-moved transforms, step the solver, write bodies back, report triggers.</summary>
    internal void Step(float dt)
    {
        Flush();
        if (world != null)
        {
            PushPoses();
            Flush();
            world.Step(dt, false);
            PullPoses();
            triggers.Detect(world);
        }
        triggers.Dispatch();
    }

    private void PushPoses()
    {
        for (int i = 0; i < staticBodies.Count; i++)
        {
            var w = staticBodies[i];
            var t = w.transform;
            if (t.poseVersion == w.syncedVersion) continue;
            w.syncedVersion = t.poseVersion;
            var b = w.body!;
            b.Position = t.position;
            b.Orientation = t.rotation;
            RefreshPlacements(w);
        }
        for (int i = 0; i < movingBodies.Count; i++)
        {
            var w = movingBodies[i];
            var t = w.transform;
            if (t.poseVersion != w.syncedVersion)
            {
                // A script moved the object: the body jumps there, keeping its velocity. Each setter
                // costs microseconds (it re-files every shape of the body in the broad phase), so only
                // what the script changed is set, and a car that both drove and turned is re-filed
                // once, with its whole new pose: its position goes in first without a re-filing and
                // the turn's setter re-files it. The body ends up the same either way, and so does the
                // solver's work, which in deterministic mode does not depend on the broad phase's
                // filing order.
                w.syncedVersion = t.poseVersion;
                var b = w.body!;
                var p = t.position;
                var q = t.rotation;
                var moved = p != w.transformPosition;
                var turned = q != w.transformRotation;
                if (moved)
                {
                    w.transformPosition = w.bodyPosition = p;
                    if (turned) b.Data.Position = p;
                    else b.Position = p;
                }
                if (turned)
                {
                    w.transformRotation = w.bodyRotation = q;
                    b.Orientation = q;
                }
            }
            RefreshPlacements(w);
        }
    }

    private void PullPoses()
    {
        for (int i = 0; i < movingBodies.Count; i++)
        {
            var w = movingBodies[i];
            var b = w.body!;
            Vector3 p = b.Position;
            Quaternion q = b.Orientation;
            if (p == w.bodyPosition && q == w.bodyRotation) continue;
            w.bodyPosition = p;
            w.bodyRotation = q;
            var t = w.transform;
            t.SetWorldPoseFromPhysics(p, q);
            w.transformPosition = t.position;
            w.transformRotation = t.rotation;
            w.syncedVersion = t.poseVersion;
        }
    }

    /// <summary>Rebuilds the shapes whose place in the body changed (a child moved or an object was scaled).</summary>
    private void RefreshPlacements(PhysicsBody w)
    {
        var changed = false;
        for (int i = 0; i < w.colliders.Count; i++)
        {
            var c = w.colliders[i];
            if (!c.Place(w.transform, out var placed))
            {
                Queue(c);
                continue;
            }
            if (placed == c.placement) continue;
            ReplaceShape(w, c, placed);
            changed = true;
        }
        if (changed && w.rigidbody != null) UpdateMass(w);
    }

    // ---- joining and leaving --------------------------------------------------------------------

    internal void Register(PhysicsComponent m)
    {
        m.world = this;
        m.generation = generation;
        m.registered = true;
        Queue(m);
    }

    internal void Unregister(PhysicsComponent m)
    {
        if (m.generation != generation || !m.registered) return;
        Leave(m);
        m.registered = false;
    }

    /// <summary>Asks for the collider to be (re)built, or the body to join or leave, at the next flush.</summary>
    internal void Queue(PhysicsComponent m)
    {
        if (m.generation != generation || !m.registered || m.queued) return;
        m.queued = true;
        if (m is Collider c) pendingColliders.Add(c);
        else pendingBodies.Add((Rigidbody)m);
    }

    internal void Leave(PhysicsComponent m)
    {
        if (m is Collider c) Leave(c);
        else Leave((Rigidbody)m);
    }

    /// <summary>Takes the collider out of the world now; its trigger contacts end with exits.</summary>
    internal void Leave(Collider c)
    {
        if (c.generation != generation) return;
        if (c.host != null) RemoveShape(c.host, c);
        triggers.EndContactsOf(c);
    }

    /// <summary>Takes the body out of the world now; its colliders find a new home at the next flush.</summary>
    internal void Leave(Rigidbody rb)
    {
        if (rb.generation != generation) return;
        var w = rb.host;
        if (w == null) return;
        var b = w.body!;
        rb.heldVelocity = b.Velocity;
        rb.heldAngularVelocity = b.AngularVelocity;
        for (int i = w.colliders.Count - 1; i >= 0; i--)
        {
            var c = w.colliders[i];
            RemoveShape(w, c);
            Queue(c);
        }
        RemoveFrom(movingBodies, w);
        rb.host = null;
    }

    /// <summary>A transform changed parent: the colliders below it may belong to another body now.</summary>
    internal void OnHierarchyChanged(Transform t)
    {
        if (world == null && pendingColliders.Count == 0) return;
        QueueColliders(t);
    }

    private void QueueColliders(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) Queue(c);
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) QueueColliders(kids[i]);
    }

    /// <summary>Carries out the joins and rebuilds asked for since the last flush: bodies first, then colliders.</summary>
    internal void Flush()
    {
        while (pendingBodies.Count > 0 || pendingColliders.Count > 0)
        {
            for (int i = 0; i < pendingBodies.Count; i++) RefreshBody(pendingBodies[i]);
            pendingBodies.Clear();
            for (int i = 0; i < pendingColliders.Count; i++) RefreshCollider(pendingColliders[i]);
            pendingColliders.Clear();
        }
    }

    private void RefreshBody(Rigidbody rb)
    {
        rb.queued = false;
        if (rb.generation != generation) return;
        if (!rb.wantsWorld) Leave(rb);
        else if (rb.host == null) Join(rb);
    }

    private void Join(Rigidbody rb)
    {
        var jw = EnsureWorld();
        var t = rb.transform;
        // A standing object turns dynamic: its static body goes and its colliders move to the new one.
        // (A fresh body rather than a converted one: Jitter keeps a static body converted in the step
        // right after its creation asleep.)
        if (staticByTransform.TryGetValue(t, out var old))
        {
            for (int i = old.colliders.Count - 1; i >= 0; i--)
            {
                var c = old.colliders[i];
                RemoveShape(old, c);
                Queue(c);
            }
        }
        var b = jw.CreateRigidBody();
        b.Position = t.position;
        b.Orientation = t.rotation;
        var w = new PhysicsBody(b, t, rb);
        b.Tag = w;
        AddTo(movingBodies, w);
        rb.host = w;
        ApplySettings(w);
        UpdateMass(w);
        if (rb.heldVelocity != Vector3.Zero) b.Velocity = rb.heldVelocity;
        if (rb.heldAngularVelocity != Vector3.Zero) b.AngularVelocity = rb.heldAngularVelocity;
        rb.heldVelocity = rb.heldAngularVelocity = Vector3.Zero;
        QueueColliders(t);
    }

    private void RefreshCollider(Collider c)
    {
        c.queued = false;
        if (c.generation != generation) return;
        if (!c.wantsWorld)
        {
            Leave(c);
            return;
        }
        var rb = c.attachedRigidbody;
        if (rb != null && rb.host == null && rb.generation == generation && rb.wantsWorld) Join(rb);
        var moving = rb?.host;
        var home = moving?.transform ?? c.transform;
        if (!c.Place(home, out var placed)) return;
        var current = c.host;
        var target = moving ?? (staticByTransform.TryGetValue(home, out var standing) ? standing : null);
        if (current != null && current == target)
        {
            if (placed != c.placement || ((IColliderShape)c.shape!).isTrigger != c.isTrigger)
            {
                ReplaceShape(current, c, placed);
                if (current.rigidbody != null) UpdateMass(current);
            }
            return;
        }
        if (current != null) RemoveShape(current, c);
        AddShape(target ?? StaticFor(home), c, placed);
    }

    private PhysicsBody StaticFor(Transform t)
    {
        if (staticByTransform.TryGetValue(t, out var w)) return w;
        var b = EnsureWorld().CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Position = t.position;
        b.Orientation = t.rotation;
        w = new PhysicsBody(b, t, null);
        b.Tag = w;
        AddTo(staticBodies, w);
        staticByTransform.Add(t, w);
        return w;
    }

    private void AddShape(PhysicsBody w, Collider c, in Placement placed)
    {
        var b = w.body!;
        var shape = c.CreateShape(placed);
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        w.colliders.Add(c);
        c.host = w;
        c.shape = shape;
        c.placement = placed;
        if (c.isTrigger) triggers.Add(c);
        if (w.rigidbody != null)
        {
            if (!c.isTrigger) UpdateMass(w);
        }
        else
        {
            // New static bodies otherwise count as awake for a second and triple the step's cost.
            b.SetActivationState(false);
        }
    }

    private void ReplaceShape(PhysicsBody w, Collider c, in Placement placed)
    {
        var b = w.body!;
        b.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
        if (c.triggerIndex >= 0) triggers.Remove(c);
        var shape = c.CreateShape(placed);
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.shape = shape;
        c.placement = placed;
        if (c.isTrigger) triggers.Add(c);
    }

    /// <summary>Removes the shape (dropping its contacts and waking the body); a static body without shapes goes too.</summary>
    private void RemoveShape(PhysicsBody w, Collider c)
    {
        var shape = c.shape!;
        var wasSolid = !((IColliderShape)shape).isTrigger;
        w.body!.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        w.colliders.Remove(c);
        if (c.triggerIndex >= 0) triggers.Remove(c);
        c.host = null;
        c.shape = null;
        c.placement = default;
        if (w.rigidbody != null)
        {
            if (wasSolid) UpdateMass(w);
        }
        else if (w.colliders.Count == 0)
        {
            staticByTransform.Remove(w.transform);
            RemoveFrom(staticBodies, w);
        }
    }

    private void AddTo(List<PhysicsBody> list, PhysicsBody w)
    {
        w.index = list.Count;
        list.Add(w);
    }

    private void RemoveFrom(List<PhysicsBody> list, PhysicsBody w)
    {
        world!.Remove(w.body!);
        w.body = null;
        var last = list.Count - 1;
        var moved = list[last];
        list[w.index] = moved;
        moved.index = w.index;
        list.RemoveAt(last);
    }

    // ---- body settings --------------------------------------------------------------------------

    internal void ApplySettings(PhysicsBody w)
    {
        var b = w.body!;
        var rb = w.rigidbody!;
        var type = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != type) b.MotionType = type;
        b.AffectedByGravity = rb.useGravity;
        b.Damping = (DragPerStep(rb.drag), DragPerStep(rb.angularDrag));
    }

    // Drag d divides the velocity by 1 + d·dt each step; Jitter takes the fraction lost per step.
    private static float DragPerStep(float drag) => 1f - 1f / (1f + drag * Runtime.FixedDeltaTime);

    /// <summary>Spreads the Rigidbody's mass over its solid shapes (triggers weigh nothing).</summary>
    internal void UpdateMass(PhysicsBody w)
    {
        var b = w.body!;
        var mass = w.rigidbody!.mass;
        var sum = new JSymmetricMatrix();
        var unitMass = 0f;
        for (int i = 0; i < w.colliders.Count; i++)
        {
            var shape = w.colliders[i].shape!;
            if (((IColliderShape)shape).isTrigger) continue;
            shape.CalculateMassInertia(out var inertia, out _, out var m);
            sum += inertia;
            unitMass += m;
        }
        var scaled = unitMass > 0f ? sum * (mass / unitMass) : JSymmetricMatrix.Identity * (mass / 6f);
        b.SetMassInertia(scaled, mass, false);
    }

    /// <summary>The solver body of a Rigidbody, after any pending joins; null while it is out of the world.</summary>
    internal JRigidBody? BodyOf(Rigidbody rb)
    {
        if (rb.generation != generation || !rb.registered) return null;
        if (rb.host == null || pendingColliders.Count > 0) Flush();
        return rb.host?.body;
    }

    // ---- queries --------------------------------------------------------------------------------

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        Flush();
        if (world == null || !(maxDistance > 0f)) return false;
        var length = direction.Length();
        if (length < 1e-12f) return false;
        var dir = direction / length;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!world.DynamicTree.RayCast(origin, dir, max, solidOnly, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not IColliderShape s) return false;
        hit = new RaycastHit { point = origin + dir * lambda, normal = normal, distance = lambda, collider = s.collider };
        return true;
    }

    // ---- reset ----------------------------------------------------------------------------------

    /// <summary>Drops every body, collider and contact; components made before keep no tie to this world.</summary>
    internal void Clear()
    {
        generation++;
        Detach(staticBodies);
        Detach(movingBodies);
        staticBodies.Clear();
        movingBodies.Clear();
        staticByTransform.Clear();
        pendingBodies.Clear();
        pendingColliders.Clear();
        triggers.Clear();
        world?.Dispose();
        world = null;
        gravityValue = DefaultGravity;

        static void Detach(List<PhysicsBody> list)
        {
            foreach (var w in list)
            {
                w.body = null;
                if (w.rigidbody != null) w.rigidbody.host = null;
                foreach (var c in w.colliders)
                {
                    c.host = null;
                    c.shape = null;
                }
            }
        }
    }
}
