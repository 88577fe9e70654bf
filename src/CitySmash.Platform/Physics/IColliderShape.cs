using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CitySmash.Platform;

/// <summary>A solver shape that knows the collider it stands for (tree queries and filters map back through it).</summary>
internal interface IColliderShape
{
    Collider collider { get; }

    /// <summary>Fixed when the shape is made: a collider switching kind gets a new shape.</summary>
    bool isTrigger { get; }
}

/// <summary>A box centred on its body's origin and aligned with it.</summary>
internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(Collider collider, Vector3 size) : base(size)
    {
        this.collider = collider;
        isTrigger = collider.isTrigger;
    }

    public Collider collider { get; }
    public bool isTrigger { get; }
}

/// <summary>A box placed off its body's origin or turned against it (a child's collider, or one with a centre).</summary>
internal sealed class ColliderOffsetShape : TransformedShape, IColliderShape
{
    public ColliderOffsetShape(Collider collider, Vector3 size, Vector3 offset, Quaternion rotation)
        : base(new BoxShape(size), offset, JMatrix.CreateFromQuaternion(rotation))
    {
        this.collider = collider;
        isTrigger = collider.isTrigger;
    }

    public Collider collider { get; }
    public bool isTrigger { get; }
}
