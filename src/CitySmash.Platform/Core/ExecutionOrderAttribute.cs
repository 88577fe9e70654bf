namespace CitySmash.Platform;

/// <summary>
/// Sets when a behaviour type runs relative to others: lower runs first, for Awake in a scene load,
/// for Start and for every per-frame call. Types without it run at order 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
