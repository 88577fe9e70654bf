namespace CitySmash.Platform;

/// <summary>The volume a burst throws its particles into.</summary>
public enum ParticleShape
{
    /// <summary>Every direction alike.</summary>
    Sphere,
    /// <summary>Within <see cref="ParticleEffect.spread"/> degrees of the object's up axis.</summary>
    Cone,
}
