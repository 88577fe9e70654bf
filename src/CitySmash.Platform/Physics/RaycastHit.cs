namespace CitySmash.Platform;

/// <summary>Where a ray met a solid collider: the point, the surface normal, the distance along the ray and what was hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    public Transform? transform => collider?.transform;
}
