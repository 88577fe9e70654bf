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
        transformPosition = bodyPosition = transform.position;
        transformRotation = bodyRotation = transform.rotation;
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

    // The pose last given to or read from the solver body, and the transform's pose at that time
    // (they differ by rounding for a child transform): a change on either side is a move.
    public Vector3 bodyPosition;
    public Quaternion bodyRotation;
    public Vector3 transformPosition;
    public Quaternion transformRotation;
}
