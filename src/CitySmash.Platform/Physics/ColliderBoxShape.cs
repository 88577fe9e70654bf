using Jitter2.Collision.Shapes;

namespace CitySmash.Platform;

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
