namespace CitySmash.Platform;

/// <summary>A solver shape that knows the collider it stands for (tree queries and filters map back through it).</summary>
internal interface IColliderShape
{
    Collider collider { get; }

    /// <summary>Fixed when the shape is made: a collider switching kind gets a new shape.</summary>
    bool isTrigger { get; }
}
