/*
 * Stores a box as its centre and half edges; min, max and size are derived on each read, and
 * containment, overlap and equality all rest on those two fields.
 */
namespace CitySmash.Platform;

/// <summary>An axis-aligned box in world space (a collider's extent, a query region).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    /// <summary>
    /// The corners are not sorted: min 4 and max 0 on an axis give an extent of -2, and Contains
    /// then rejects every point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 size => extents * 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public bool Contains(Vector3 point)
    {
        var lo = min;
        var hi = max;
        return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    public bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(center - other.center);
        var e = extents + other.extents;
        // Touching faces count as meeting: on one axis, centres 0 and 3 with extents 1 and 2 give
        // 3 <= 3.
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>
    /// Exact comparison without tolerance, so boxes differing only by rounding are unequal.
    /// </summary>
    public bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override string ToString() => $"Bounds(center {center}, size {size})";
}
