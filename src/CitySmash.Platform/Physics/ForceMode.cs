namespace CitySmash.Platform;

/// <summary>How a vector handed to <see cref="Rigidbody.AddForce"/> changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting for one physics step (0.02 s), applied now as that step's impulse.</summary>
    Force,

    /// <summary>An acceleration acting for one physics step, whatever the body's mass.</summary>
    Acceleration,

    /// <summary>An instant push in newton-seconds: the velocity changes by impulse / mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the body's mass.</summary>
    VelocityChange,
}
