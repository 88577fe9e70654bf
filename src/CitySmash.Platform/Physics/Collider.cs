namespace CitySmash.Platform;

/// <summary>A collision shape of an object (filled in over Jitter2).</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled { get; set; } = true;
}
