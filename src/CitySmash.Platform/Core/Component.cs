using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace CitySmash.Platform;

/// <summary>A piece of an object: its transform, a behaviour, a collider, a renderer and so on.</summary>
/// <remarks>
/// The engine reads every component type once: which frame methods a behaviour overrides and which
/// fields a clone must copy or point at its own hierarchy. The annotation tells the trimmer to keep
/// those members on every type derived from this one, so a trimmed build reads them the same.
/// </remarks>
[DynamicallyAccessedMembers(Members)]
public abstract class Component
{
    /// <summary>The members the engine reads by reflection on every component type.</summary>
    internal const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private static int nextId;

    internal GameObject? owner;

    /// <summary>A number unique to this component in the process.</summary>
    public int instanceId { get; private set; } = Interlocked.Increment(ref nextId);

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool destroyed { get; internal set; }

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called when the component joins an object (engine components register here).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the component is destroyed with or without its object.</summary>
    internal virtual void OnDetached() { }

    /// <summary>Called when the object's active-in-hierarchy state changes.</summary>
    internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Called on a fresh clone made by Instantiate, before references are remapped.</summary>
    internal virtual void OnCloned(Component source) { }

    // ---- cloning ----------------------------------------------------------------------------

    private static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    internal Component CloneShallow()
    {
        var clone = (Component)memberwiseClone.Invoke(this, null)!;
        // A field-by-field copy would share the template's number; trigger pairs are keyed by it.
        clone.instanceId = Interlocked.Increment(ref nextId);
        return clone;
    }

    // Apart from Component: the trimmer refuses reflection helpers with annotated parameters on the annotated class itself.
    private static class Fields
    {
        private static readonly Dictionary<Type, FieldInfo[]> byType = new();

        /// <summary>The instance fields of a type (and its bases up to Component) that need a deep copy or a remap.</summary>
        [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base read here lies between the component type and Component, so it is a component type whose fields the class annotation keeps.")]
        public static FieldInfo[] ToFix([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type t)
        {
            lock (byType)
            {
                if (byType.TryGetValue(t, out var cached)) return cached;
                var list = new List<FieldInfo>();
                for (var k = t; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
                {
                    foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        var ft = f.FieldType;
                        if (ft.IsValueType || ft == typeof(string)) continue;
                        if (f.IsInitOnly && !(ft.IsArray || IsList(ft))) continue;
                        if (NeedsFix(ft)) list.Add(f);
                    }
                }
                var arr = list.ToArray();
                byType[t] = arr;
                return arr;
            }
        }
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static bool NeedsFix(Type t) =>
        t.IsArray || IsList(t) || typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)
        || typeof(Delegate).IsAssignableFrom(t) || t == typeof(object);

    /// <summary>
    /// Gives the clone its own arrays and lists and points its references to objects and components
    /// inside the cloned hierarchy at their copies.
    /// </summary>
    internal static void Remap(Component clone, Dictionary<object, object> map)
    {
        foreach (var f in Fields.ToFix(clone.GetType()))
        {
            var v = f.GetValue(clone);
            if (v == null) continue;
            var nv = RemapValue(v, map, deepCopy: true);
            if (!ReferenceEquals(nv, v)) f.SetValue(clone, nv);
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The value is a List<T>; its capacity constructor belongs to the generic definition, which the libraries themselves call, so it is never trimmed.")]
    private static object? RemapValue(object v, Dictionary<object, object> map, bool deepCopy)
    {
        switch (v)
        {
            case GameObject or Component:
                return map.TryGetValue(v, out var m) ? m : v;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array a when deepCopy:
            {
                var copy = (Array)a.Clone();
                if (!a.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null) copy.SetValue(RemapValue(e, map, deepCopy: false), i);
                    }
                return copy;
            }
            case IList list when deepCopy && IsList(v.GetType()):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e == null ? null : RemapValue(e, map, deepCopy: false));
                return copy;
            }
            default:
                return v;
        }
    }

    private static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        var result = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target != null && map.TryGetValue(p.Target, out var nt) && !p.Method.IsStatic)
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), nt, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        return changed ? Delegate.Combine(result) : d;
    }
}
