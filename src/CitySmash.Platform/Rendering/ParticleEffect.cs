namespace CitySmash.Platform;

/// <summary>
/// A burst of small pieces (explosions, sparks, smoke): <see cref="Play"/> throws
/// <see cref="count"/> particles from the object's position with random colour, speed, lifetime and
/// size drawn from the runtime's random generator, then moves them under gravity each frame in game
/// time. The host draws them as small cubes.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    public int count = 24;
    /// <summary>Each particle takes one of these colours.</summary>
    public Color[] colors = { Color.white };
    public float minSpeed = 2f, maxSpeed = 6f;
    public float minLifetime = 0.6f, maxLifetime = 1.2f;
    public float minSize = 0.15f, maxSize = 0.35f;
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float gravity = 9.81f;
    /// <summary>Half-angle of the cone in degrees (cone shape only).</summary>
    public float spread = 30f;
    public ParticleShape shape = ParticleShape.Sphere;
    /// <summary>Particles start anywhere inside a ball of this radius around the object.</summary>
    public float radius;
    /// <summary>A particle's size at the end of its life as a share of its start size.</summary>
    public float endSize;
    /// <summary>Velocity kept per second (1 = no drag).</summary>
    public float damping = 1f;
    /// <summary>Lit particles are shaded by the scene light; unlit ones glow in their own colour.</summary>
    public bool unlit = true;
    public bool playOnStart = true;
    /// <summary>A new burst follows as soon as the last one has died out.</summary>
    public bool loop;

    private Particle[] particles = Array.Empty<Particle>();
    private int live;

    /// <summary>Particles alive now.</summary>
    public int particleCount => live;

    /// <summary>True while any particle of the burst is alive.</summary>
    public bool isPlaying => live > 0;

    /// <summary>The live particles (valid until the next update).</summary>
    public ReadOnlySpan<Particle> liveParticles => new(particles, 0, live);

    public override void Start()
    {
        if (playOnStart) Play();
    }

    /// <summary>Throws a fresh burst; particles of an earlier burst still alive are dropped.</summary>
    public void Play()
    {
        var n = Math.Max(0, count);
        if (particles.Length < n) particles = new Particle[n];
        var origin = owner != null ? transform.position : Vector3.Zero;
        var axis = owner != null ? transform.up : Vector3.UnitY;
        var palette = colors.Length > 0 ? colors : null;
        var cosSpread = MathF.Cos(Math.Clamp(spread, 0f, 180f) * Mathf.Deg2Rad);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref particles[i];
            var dir = shape == ParticleShape.Cone ? ConeDirection(axis, cosSpread) : SphereDirection();
            p.color = palette != null ? palette[Random.Range(0, palette.Length)] : Color.white;
            p.velocity = dir * Random.Range(minSpeed, maxSpeed);
            p.lifetime = MathF.Max(1e-3f, Random.Range(minLifetime, maxLifetime));
            p.size = Random.Range(minSize, maxSize);
            p.position = radius > 0f ? origin + Random.insideUnitSphere * radius : origin;
            p.age = 0f;
        }
        live = n;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Stop() => live = 0;

    public override void Update()
    {
        if (live > 0) Simulate(Time.deltaTime);
        // A looping effect never shows an empty frame between two bursts.
        if (live == 0 && loop) Play();
    }

    /// <summary>Ages and moves the particles by the given game seconds.</summary>
    public void Simulate(float dt)
    {
        var drag = damping >= 1f ? 1f : MathF.Pow(Math.Max(damping, 0f), dt);
        var fall = new Vector3(0f, -gravity * dt, 0f);
        for (int i = 0; i < live;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--live];
                continue;
            }
            p.velocity = (p.velocity + fall) * drag;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private static Vector3 SphereDirection()
    {
        // Uniform on the sphere: z uniform in [−1, 1], angle uniform around it.
        var z = Random.Range(-1f, 1f);
        var a = Random.Range(0f, MathF.PI * 2f);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private static Vector3 ConeDirection(Vector3 axis, float cosSpread)
    {
        var c = Random.Range(cosSpread, 1f);
        var a = Random.Range(0f, MathF.PI * 2f);
        var s = MathF.Sqrt(MathF.Max(0f, 1f - c * c));
        var local = new Vector3(s * MathF.Cos(a), c, s * MathF.Sin(a));
        return Vector3.Transform(local, Rotations.FromToRotation(Vector3.UnitY, axis));
    }
}
