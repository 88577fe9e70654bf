namespace CitySmash.Platform;

/// <summary>The running scene's physics settings and queries.</summary>
public static class Physics
{
    /// <summary>The pull on every body that uses gravity; (0, −9.81, 0) unless a script changes it.</summary>
    public static Vector3 gravity
    {
        get => Runtime.Current.physics.gravity;
        set => Runtime.Current.physics.gravity = value;
    }

    /// <summary>The nearest solid collider along a ray (triggers are not hit).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Runtime.Current.physics.Raycast(origin, direction, out hit, maxDistance);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        Runtime.Current.physics.Raycast(origin, direction, out _, maxDistance);
}
