using System.Collections.Concurrent;
using System.Reflection;

namespace CitySmash.Platform;

/// <summary>What a behaviour type overrides and where it runs, found once per type.</summary>
internal sealed record BehaviourInfo(int order, bool hasUpdate, bool hasFixedUpdate, bool hasLateUpdate, bool runsWhilePaused)
{
    private static readonly ConcurrentDictionary<Type, BehaviourInfo> cache = new();

    public static BehaviourInfo Of(Type t) => cache.GetOrAdd(t, static type =>
    {
        var order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        return new BehaviourInfo(order, Overrides(type, "Update"), Overrides(type, "FixedUpdate"), Overrides(type, "LateUpdate"),
            type.IsDefined(typeof(RunsWhilePausedAttribute), true));
    });

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
