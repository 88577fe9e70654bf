using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CitySmash.Platform;

/// <summary>
/// One solver body and the transform it follows: a Rigidbody's moving body, or the static body
/// that holds the colliders of one object without a Rigidbody above it.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JRigidBody body, Transform transform, Rigidbody? rigidbody)
    {
        this.body = body;
        this.transform = transform;
        this.rigidbody = rigidbody;
        syncedVersion = transform.poseVersion;
    }

    /// <summary>Null once the body has left the world.</summary>
    public JRigidBody? body;

    public readonly Transform transform;

    /// <summary>Null for a static body.</summary>
    public readonly Rigidbody? rigidbody;

    public readonly List<Collider> colliders = new(2);

    /// <summary>Slot in the world's list of static or moving bodies.</summary>
    public int index;

    /// <summary>The transform's pose version last pushed to or written from the body.</summary>
    public int syncedVersion;

    public Vector3 writtenPosition;
    public Quaternion writtenRotation;
}
