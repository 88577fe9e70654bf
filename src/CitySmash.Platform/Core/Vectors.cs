/*
 * Pure functions over Vector3: each returns a new value and keeps no state.
 */
namespace CitySmash.Platform;

/// <summary>Vector helpers the game uses often.</summary>
public static class Vectors
{
    public static Vector3 Normalized(this Vector3 v)
    {
        var l = v.Length();
        // Lengths up to 1e-5 give zero instead of a division by almost nothing.
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var l = d.Length();
        // A step that would reach or pass the target returns it exactly: from 0 to 10 by 4 gives
        // 4, 8, 10.
        return l <= maxDelta || l == 0f ? target : current + d / l * maxDelta;
    }
}
