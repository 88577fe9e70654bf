namespace CitySmash.Platform;

/// <summary>
/// Makes an object a moving body: gravity, forces and contacts move it, and the colliders on it and
/// its children move with it. A script that writes the object's transform teleports the body there;
/// after each physics step the body's pose is written back to the transform. Added to a standing
/// object, it turns that object's colliders from static into moving ones.
/// </summary>
public sealed class Rigidbody : PhysicsComponent
{
    private float bodyMass = 1f;
    private bool gravity = true;
    private bool kinematic;
    private float linearDrag;
    private float turnDrag = 0.05f;

    // Motion kept while the body is out of the world (inactive object), handed back when it returns.
    internal Vector3 heldVelocity;
    internal Vector3 heldAngularVelocity;

    /// <summary>Mass in kilograms (1 by default); the colliders' shapes only spread it.</summary>
    public float mass
    {
        get => bodyMass;
        set
        {
            bodyMass = MathF.Max(value, 1e-4f);
            if (host != null) world!.UpdateMass(host);
        }
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (host != null) world!.ApplySettings(host);
        }
    }

    /// <summary>A kinematic body is moved only by its transform and velocity; it pushes others and nothing pushes it.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            kinematic = value;
            if (host != null) world!.ApplySettings(host);
        }
    }

    /// <summary>Linear drag per second: each step the velocity is divided by 1 + drag × 0.02.</summary>
    public float drag
    {
        get => linearDrag;
        set
        {
            linearDrag = MathF.Max(0f, value);
            if (host != null) world!.ApplySettings(host);
        }
    }

    /// <summary>Angular drag per second (0.05 by default), applied like <see cref="drag"/>.</summary>
    public float angularDrag
    {
        get => turnDrag;
        set
        {
            turnDrag = MathF.Max(0f, value);
            if (host != null) world!.ApplySettings(host);
        }
    }

    /// <summary>World velocity in metres per second; setting it wakes the body.</summary>
    public Vector3 velocity
    {
        get
        {
            var b = Body();
            return b != null ? (Vector3)b.Velocity : heldVelocity;
        }
        set
        {
            var b = Body();
            if (b != null) b.Velocity = value;
            else heldVelocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get
        {
            var b = Body();
            return b != null ? (Vector3)b.AngularVelocity : heldAngularVelocity;
        }
        set
        {
            var b = Body();
            if (b != null) b.AngularVelocity = value;
            else heldAngularVelocity = value;
        }
    }

    /// <summary>The body's world position (its transform's when it is out of the world).</summary>
    public Vector3 position
    {
        get
        {
            var b = Body();
            return b != null ? (Vector3)b.Position : transform.position;
        }
    }

    public Quaternion rotation
    {
        get
        {
            var b = Body();
            return b != null ? (Quaternion)b.Orientation : transform.rotation;
        }
    }

    /// <summary>The point the body turns about and explosions push from: its origin.</summary>
    public Vector3 worldCenterOfMass => position;

    public bool IsSleeping()
    {
        var b = Body();
        return b != null && !b.IsActive;
    }

    public void WakeUp() => Body()?.SetActivationState(true);

    /// <summary>
    /// Pushes the body now. A <see cref="ForceMode.Force"/> or <see cref="ForceMode.Acceleration"/> acts
    /// for one physics step: calling it every FixedUpdate gives a continuous force.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var b = Body();
        if (b == null) return;
        var impulse = mode switch
        {
            ForceMode.Force => force * Runtime.FixedDeltaTime,
            ForceMode.Acceleration => force * (Runtime.FixedDeltaTime * bodyMass),
            ForceMode.Impulse => force,
            ForceMode.VelocityChange => force * bodyMass,
            _ => throw new ArgumentOutOfRangeException(nameof(mode)),
        };
        if (impulse == Vector3.Zero) return;
        Jitter2.LinearMath.JVector j = impulse;
        b.ApplyImpulse(j);
    }

    /// <summary>
    /// The blast of an explosion at <paramref name="explosionPosition"/>: a push along the line from the
    /// blast to the body's centre of mass, full at the blast and falling linearly to zero at
    /// <paramref name="explosionRadius"/> (nothing beyond it; a radius of zero reaches everywhere at full
    /// strength). <paramref name="upwardsModifier"/> lowers the blast point for the direction only, so
    /// that bodies are thrown upwards as well as away.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        AddForce(ExplosionForce(explosionForce, explosionPosition, explosionRadius, upwardsModifier, worldCenterOfMass), mode);
    }

    /// <summary>The vector <see cref="AddExplosionForce"/> hands to <see cref="AddForce"/> for a body centred at <paramref name="body"/>.</summary>
    internal static Vector3 ExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier, Vector3 body)
    {
        var distance = Vector3.Distance(body, explosionPosition);
        var falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius) return Vector3.Zero;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var line = body - from;
        var length = line.Length();
        if (length < 1e-6f) return Vector3.Zero;
        return line * (explosionForce * falloff / length);
    }

    private Jitter2.Dynamics.RigidBody? Body() => world?.BodyOf(this);

    internal bool wantsWorld => registered && !destroyed && owner != null && owner.activeInHierarchy;

    internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        heldVelocity = Vector3.Zero;
        heldAngularVelocity = Vector3.Zero;
    }
}
