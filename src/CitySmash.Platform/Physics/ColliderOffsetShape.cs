using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CitySmash.Platform;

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
