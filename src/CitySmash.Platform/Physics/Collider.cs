using Jitter2.Collision.Shapes;

namespace CitySmash.Platform;

/// <summary>
/// A collision shape of an object. A solid collider stops bodies; a trigger pushes nothing and tells
/// the behaviours of both objects when another collider enters or leaves it. It moves with the
/// nearest <see cref="Rigidbody"/> on its object or an ancestor, or stands still without one.
/// Switched off, destroyed or deactivated, it leaves the physics world at once.
/// </summary>
public abstract class Collider : PhysicsComponent
{
    private bool trigger;
    private bool on = true;

    // More physics bookkeeping (see PhysicsComponent); a clone starts without any of it.
    internal RigidBodyShape? shape;
    internal int triggerIndex = -1;
    internal int contactCount;
    internal Placement placement;

    // The shape's world box in the trigger detection numbered boxStep (see TriggerContacts).
    internal int boxStep;
    internal OrientedBox box;

    /// <summary>A trigger reports enter and exit and never pushes.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            world?.Queue(this);
        }
    }

    /// <summary>Off, the collider is out of the physics world: its contacts end (a trigger's with an exit).</summary>
    public bool enabled
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            if (value) world?.Queue(this);
            else world?.Leave(this);
        }
    }

    /// <summary>The body this collider moves with: the Rigidbody on its object or its nearest ancestor, or null.</summary>
    public Rigidbody? attachedRigidbody => owner?.GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the collider, from its transform.</summary>
    public abstract Bounds bounds { get; }

    internal bool wantsWorld => registered && on && !destroyed && owner != null && owner.activeInHierarchy;

    /// <summary>
    /// Where the shape sits in the frame of the body on <paramref name="bodyTransform"/> (an ancestor or
    /// the collider's own transform); false when that transform is no longer above the collider.
    /// </summary>
    internal abstract bool Place(Transform bodyTransform, out Placement placed);

    internal abstract RigidBodyShape CreateShape(in Placement placed);

    internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        shape = null;
        triggerIndex = -1;
        contactCount = 0;
        placement = default;
        boxStep = 0;
    }
}
