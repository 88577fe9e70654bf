namespace CitySmash.Platform;

/// <summary>
/// A thing in a scene: a name, a tag, an active switch, a transform and its components. Objects
/// made while a template is being built belong to no scene; <see cref="Instantiate(GameObject)"/>
/// copies them into the running one.
/// </summary>
public sealed class GameObject
{
    private static int nextId;
    [ThreadStatic] private static int templateDepth;

    private string objectTag = Tags.Untagged;
    private bool selfActive = true;
    internal bool hierarchyActive;
    internal readonly List<Component> components = new(4);
    internal Runtime? runtime;
    internal bool keepOnLoad;
    internal bool destroyQueued;

    public int instanceId { get; } = Interlocked.Increment(ref nextId);
    public string name { get; set; }
    public Transform transform { get; }

    /// <summary>True for template objects, which no scene holds and no frame updates.</summary>
    public bool isTemplate => runtime == null;

    /// <summary>Every component on the object in the order added, the transform first: what the host's renderer walks each frame.</summary>
    public IReadOnlyList<Component> allComponents => components;

    /// <summary>True once the object was destroyed (at the end of the frame in which that was asked).</summary>
    public bool destroyed { get; private set; }

    public GameObject(string name = "GameObject") : this(name, templateDepth > 0 ? null : Runtime.Current) { }

    private GameObject(string name, Runtime? rt)
    {
        this.name = name;
        transform = new Transform { owner = this };
        components.Add(transform);
        runtime = rt;
        hierarchyActive = true;
        rt?.Register(this);
    }

    /// <summary>Builds template objects: every object created inside the callback is a template.</summary>
    public static GameObject BuildTemplate(Func<GameObject> build)
    {
        templateDepth++;
        try { return build(); }
        finally { templateDepth--; }
    }

    internal static bool BuildingTemplate => templateDepth > 0;

    public string tag
    {
        get => objectTag;
        set
        {
            if (value == objectTag) return;
            var old = objectTag;
            objectTag = value;
            runtime?.Retag(this, old);
        }
    }

    public bool CompareTag(string t) => objectTag == t;

    public bool activeSelf => selfActive;
    public bool activeInHierarchy => hierarchyActive && !destroyed;

    public void SetActive(bool value)
    {
        if (value == selfActive) return;
        selfActive = value;
        var now = selfActive && (transform.parentTransform?.gameObject.hierarchyActive ?? true);
        if (now != hierarchyActive) PropagateActive(now);
    }

    internal void OnParentChanged()
    {
        if (transform.parentTransform?.gameObject.runtime != runtime && !isTemplate && transform.parentTransform != null)
            throw new InvalidOperationException("a scene object cannot become a child of a template");
        runtime?.physics.OnHierarchyChanged(transform);
    }

    internal void PropagateActive(bool active)
    {
        var target = active && selfActive;
        if (target == hierarchyActive) return;
        hierarchyActive = target;
        for (int i = 0; i < components.Count; i++) components[i].OnActiveChanged(target);
        if (runtime != null)
        {
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b) runtime.OnBehaviourActiveChanged(b, target);
        }
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.PropagateActive(target);
    }

    // ---- components -----------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    private Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"object '{name}' was destroyed");
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.owner = this;
        components.Add(c);
        c.OnAttached();
        if (c is Behaviour b) runtime?.OnBehaviourAdded(b);
        return c;
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parentTransform)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var child in transform.children)
        {
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject g, List<T> into, bool inactive)
        {
            if (!inactive && !g.activeInHierarchy) return;
            foreach (var c in g.components) if (c is T t && !c.destroyed) into.Add(t);
            foreach (var child in g.transform.children) Collect(child.gameObject, into, inactive);
        }
    }

    // ---- finds, creation, destruction -------------------------------------------------------------

    /// <summary>The first active object with this name in the running scene, or null.</summary>
    public static GameObject? Find(string name) => Runtime.Current.FindByName(name);

    /// <summary>The active objects with this tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.FindByTag(tag);

    public static GameObject? FindWithTag(string tag)
    {
        var all = Runtime.Current.FindByTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>The first active component of type T in the running scene, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => Runtime.Current.FindObjectOfType<T>();

    public static T[] FindObjectsOfType<T>() where T : class => Runtime.Current.FindObjectsOfType<T>();

    /// <summary>Copies an object (a template or a scene object) into the running scene; the copy is named "(Clone)".</summary>
    public static GameObject Instantiate(GameObject original) => Runtime.Current.Instantiate(original, null, null, null);

    public static GameObject Instantiate(GameObject original, Transform? parent) => Runtime.Current.Instantiate(original, null, null, parent);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        Runtime.Current.Instantiate(original, position, rotation, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) =>
        Runtime.Current.Instantiate(original, position, rotation, parent);

    public static T Instantiate<T>(T original) where T : Component
    {
        var go = Instantiate(original.gameObject);
        return (T)go.components[original.gameObject.components.IndexOf(original)];
    }

    /// <summary>Destroys the object and its children at the end of this frame (or after a delay in game seconds).</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        (obj.runtime ?? Runtime.Current).RequestDestroy(obj, delay);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed) return;
        if (component is Transform) { Destroy(component.gameObject); return; }
        Runtime.Current.RequestDestroy(component);
    }

    /// <summary>Keeps a root object (and its children) alive through scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.transform.root.gameObject;
        root.keepOnLoad = true;
    }

    internal void MarkDestroyed()
    {
        destroyed = true;
        foreach (var c in components)
        {
            c.destroyed = true;
            if (c is MeshRenderer r) r.Changed();
        }
    }

    public override string ToString() => $"{name} ({instanceId})";
}
