using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace CitySmash.Platform;

/// <summary>What a behaviour type overrides and where it runs, found once per type.</summary>
internal sealed record BehaviourInfo(int order, bool hasUpdate, bool hasFixedUpdate, bool hasLateUpdate, bool runsWhilePaused)
{
    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, BehaviourInfo> cache = new();

    // The type comes from a component's GetType(), which Component's annotation describes to the trimmer.
    public static BehaviourInfo Of([DynamicallyAccessedMembers(Methods)] Type type)
    {
        if (cache.TryGetValue(type, out var known)) return known;
        var order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        return cache.GetOrAdd(type, new BehaviourInfo(order, Overrides(type, "Update"), Overrides(type, "FixedUpdate"), Overrides(type, "LateUpdate"),
            type.IsDefined(typeof(RunsWhilePausedAttribute), true)));
    }

    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
