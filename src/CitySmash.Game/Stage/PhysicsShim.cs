// Stand-in for the physics components until the physics branch lands; removed at that merge.
using System.Numerics;

namespace CitySmash.Platform;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    public Vector3 velocity;
    /// <summary>
    /// Force mode divides by mass: force 100 on mass 2 adds 100 * 0.02 / 2 = 1 to the velocity.
    /// Other modes add the vector unchanged.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => velocity += mode == ForceMode.Force ? force * 0.02f / mass : force;
    /// <summary>
    /// Pushes away from the centre, fading linearly to nothing at the radius: force 5 at distance 4
    /// of 10 gives 3. A body at the centre has no direction and is skipped, which avoids dividing
    /// by zero.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var d = transform.position - explosionPosition;
        var l = d.Length();
        if (l >= explosionRadius || l < 1e-6f) return;
        AddForce(d / l * explosionForce * (1f - l / explosionRadius), mode);
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}
