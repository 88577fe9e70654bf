namespace CitySmash.Platform;

/// <summary>One live particle of a burst, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color color;
    public float size;
    public float age;
    public float lifetime;

    /// <summary>Size now: it shrinks toward the effect's end size over the particle's life.</summary>
    public readonly float SizeAt(float endSizeFactor) =>
        size * (1f + (endSizeFactor - 1f) * Math.Clamp(age / lifetime, 0f, 1f));
}
