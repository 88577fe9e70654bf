namespace CitySmash.Platform;

/// <summary>A shape's pose and size in its body's frame (unscaled: the scale is already in the size).</summary>
internal readonly record struct Placement(Vector3 offset, Quaternion rotation, Vector3 size)
{
    public bool isCentred => offset == Vector3.Zero && rotation == Quaternion.Identity;
}
