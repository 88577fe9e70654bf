using Jitter2.Collision.Shapes;

namespace CitySmash.Platform;

/// <summary>A box-shaped collider: a centre and a size in the object's local space, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    // Jitter cannot build mass or contacts for a flat box; a sliver stands in for zero.
    private const float MinExtent = 1e-3f;

    private Vector3 boxCenter;
    private Vector3 boxSize = Vector3.One;

    /// <summary>The middle of the box in the object's local space.</summary>
    public Vector3 center
    {
        get => boxCenter;
        set
        {
            if (boxCenter == value) return;
            boxCenter = value;
            world?.Queue(this);
        }
    }

    /// <summary>The edge lengths in the object's local space (before its scale).</summary>
    public Vector3 size
    {
        get => boxSize;
        set
        {
            if (boxSize == value) return;
            boxSize = value;
            world?.Queue(this);
        }
    }

    public override Bounds bounds
    {
        get
        {
            var t = transform;
            var m = Matrix4x4.CreateFromQuaternion(t.rotation);
            var h = Vector3.Abs(boxSize * t.lossyScale) * 0.5f;
            // Each world axis gathers the box's half edges as projected by the rotation.
            var e = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return new Bounds(t.TransformPoint(boxCenter), e * 2f);
        }
    }

    internal override bool Place(Transform bodyTransform, out Placement placed)
    {
        // Walk up from this transform to the body's, carrying the box centre, turn and scale along.
        var p = boxCenter;
        var r = Quaternion.Identity;
        var s = Vector3.One;
        var t = transform;
        while (t != bodyTransform)
        {
            if (t.parentTransform == null)
            {
                placed = default;
                return false;
            }
            p = Vector3.Transform(t.localScale * p, t.localRotation) + t.localPosition;
            r = t.localRotation * r;
            s *= t.localScale;
            t = t.parentTransform;
        }
        var bodyScale = bodyTransform.lossyScale;
        var size = Vector3.Max(Vector3.Abs(boxSize * s * bodyScale), new Vector3(MinExtent));
        placed = new Placement(p * bodyScale, r, size);
        return true;
    }

    internal override RigidBodyShape CreateShape(in Placement placed) =>
        placed.isCentred
            ? new ColliderBoxShape(this, placed.size)
            : new ColliderOffsetShape(this, placed.size, placed.offset, placed.rotation);
}
