namespace CitySmash.Game.City;

/// <summary>
/// One partition line of the city, from (x, y) to (z, w) in grid units, remembering which line's
/// split made the region it divides. Two lines are equal when their end points are.
/// </summary>
public sealed class CustomVector4
{
    public float x, y, z, w;
    public int parentIndex = -1;

    public CustomVector4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public CustomVector4(float x, float y, float z, float w, int index) : this(x, y, z, w) => parentIndex = index;

    /// <summary>A line of constant column; every other line is one of constant row.</summary>
    public bool isVertical => x == z;

    public static bool operator ==(CustomVector4? a, CustomVector4? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        return a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;
    }

    public static bool operator !=(CustomVector4? a, CustomVector4? b) => !(a == b);

    public override bool Equals(object? obj) => obj is CustomVector4 o && this == o;

    public override int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override string ToString() => $"({x}, {y}, {z}, {w}) <- {parentIndex}";
}
