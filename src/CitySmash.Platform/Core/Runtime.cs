using System.Collections.Concurrent;
using System.Reflection;

namespace CitySmash.Platform;

/// <summary>
/// The running engine: the objects of the loaded scene, the per-frame lists, the clocks, the
/// routines, the tweens, physics, input, UI and sound. A host creates one and calls
/// <see cref="Step"/> once per frame; the frame runs in the fixed order input, physics,
/// start and update, routines, tweens, late update, destroys and scene loads.
/// </summary>
public sealed class Runtime
{
    private static Runtime? current;

    /// <summary>The runtime the game's static calls go to; made on first use.</summary>
    public static Runtime Current
    {
        get => current ??= new Runtime();
        private set => current = value;
    }

    /// <summary>
    /// Starts a fresh runtime (hosts and tests): the old one's routines, tweens and bodies stop and
    /// its objects count as destroyed, so nothing mistakes them for live ones. Listeners of
    /// <see cref="resetting"/> forget what they held of it first.
    /// </summary>
    public static Runtime Reset()
    {
        resetting?.Invoke();
        current?.Shutdown();
        Current = new Runtime();
        return Current;
    }

    /// <summary>Raised when a fresh runtime replaces the current one (the game clears its process-wide instances).</summary>
    public static event Action? resetting;

    public const float FixedDeltaTime = 0.02f;
    private const int MaxPhysicsStepsPerFrame = 4;

    internal readonly List<GameObject> objects = new();
    private readonly Dictionary<string, List<GameObject>> byTag = new();
    private readonly PhaseList updates = new();
    private readonly PhaseList fixedUpdates = new();
    private readonly PhaseList lateUpdates = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Behaviour> startBatch = new();
    internal readonly CoroutineScheduler coroutines;
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(GameObject obj, double at)> delayedDestroys = new();
    private readonly List<Behaviour> deferredAwakes = new();
    private int deferAwakeDepth;
    private long behaviourSequence;
    private double physicsAccumulator;
    private string? pendingScene;
    private AsyncOperation? pendingOperation;
    private readonly ConcurrentQueue<Action> posted = new();

    public PhysicsWorld physics { get; }
    public TweenManager tweens { get; }
    public EventSystem ui { get; }
    public InputState input { get; } = new();
    public AudioSystem audio { get; } = new();

    /// <summary>Game time in seconds since the runtime started.</summary>
    public double time { get; private set; }

    /// <summary>Real time in seconds since the runtime started.</summary>
    public double realtime { get; private set; }

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public long frameCount { get; private set; }
    public bool inFixedStep { get; private set; }
    public string activeSceneName { get; private set; } = "";

    /// <summary>Screen size in pixels, set by the host.</summary>
    public int screenWidth { get; set; } = 1280;
    public int screenHeight { get; set; } = 720;

    public int objectCount => objects.Count;
    public int runningRoutines => coroutines.Count;

    public Runtime()
    {
        coroutines = new CoroutineScheduler(this);
        physics = new PhysicsWorld();
        tweens = new TweenManager(this);
        ui = new EventSystem(this);
    }

    // ---- the frame ------------------------------------------------------------------------------

    /// <summary>Runs one frame: game and real time advance by the given seconds.</summary>
    public void Step(float gameDelta, float realDelta)
    {
        var previous = current;
        current = this;
        try
        {
            frameCount++;
            deltaTime = gameDelta;
            unscaledDeltaTime = realDelta;
            time += gameDelta;
            realtime += realDelta;

            // 1. input
            input.BeginFrame();
            ui.ProcessInput();
            RunPosted();

            // Sound plays on in game time: a clip started last frame is one frame further now.
            audio.Update(gameDelta);

            // 2. physics in whole fixed steps
            physicsAccumulator += gameDelta;
            var steps = 0;
            while (physicsAccumulator >= FixedDeltaTime - 1e-6 && steps < MaxPhysicsStepsPerFrame)
            {
                physicsAccumulator -= FixedDeltaTime;
                steps++;
                inFixedStep = true;
                var dt = deltaTime;
                deltaTime = FixedDeltaTime;
                try
                {
                    RunPhase(fixedUpdates, static b => b.FixedUpdate());
                    physics.Step(FixedDeltaTime);
                }
                finally
                {
                    deltaTime = dt;
                    inFixedStep = false;
                }
            }
            if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator > FixedDeltaTime) physicsAccumulator = 0;

            // 3. start, then update
            RunStarts();
            RunPhase(updates, static b => b.Update());

            // 4. routines
            coroutines.ResumeAll();

            // 5. tweens
            tweens.Update(gameDelta, realDelta);

            // 6. late update
            RunPhase(lateUpdates, static b => b.LateUpdate());

            // 7. destroys and scene loads
            FlushDestroys();
            if (pendingScene != null) CompleteSceneLoad();
        }
        finally
        {
            current = previous ?? this;
        }
    }

    /// <summary>
    /// Runs an action on the main thread at the start of the next frame, after input. Services
    /// answer through here, from any thread; an action posted while the queue runs waits a frame.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        posted.Enqueue(action);
    }

    /// <summary>Actions posted and not yet run.</summary>
    public int postedCount => posted.Count;

    private void RunPosted()
    {
        for (int n = posted.Count; n > 0 && posted.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static void RunPhase(PhaseList list, Action<Behaviour> call)
    {
        list.Apply();
        var items = list.items;
        for (int i = 0; i < items.Count; i++)
        {
            var b = items[i];
            if (b.destroyed || !b.started || !b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void RunStarts()
    {
        // Behaviours created by a Start get their own Start in the same frame.
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            startBatch.Sort(CompareOrder);
            foreach (var b in startBatch)
            {
                b.startQueued = false;
                if (b.destroyed || b.started) continue;
                if (!b.isActiveAndEnabled) continue;
                b.started = true;
                try { b.Start(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    private static int CompareOrder(Behaviour a, Behaviour b)
    {
        var c = a.executionOrder.CompareTo(b.executionOrder);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    }

    // ---- registration ---------------------------------------------------------------------------

    internal void Register(GameObject obj)
    {
        objects.Add(obj);
        IndexTag(obj);
    }

    private void IndexTag(GameObject obj)
    {
        if (!byTag.TryGetValue(obj.tag, out var list)) byTag[obj.tag] = list = new List<GameObject>();
        list.Add(obj);
    }

    internal void Retag(GameObject obj, string oldTag)
    {
        if (byTag.TryGetValue(oldTag, out var list)) list.Remove(obj);
        IndexTag(obj);
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        var info = BehaviourInfo.Of(b.GetType());
        b.executionOrder = info.order;
        b.sequence = ++behaviourSequence;
        if (info.hasUpdate) updates.Add(b);
        if (info.hasFixedUpdate) fixedUpdates.Add(b);
        if (info.hasLateUpdate) lateUpdates.Add(b);
        if (!b.gameObject.activeInHierarchy) return;
        if (deferAwakeDepth > 0) deferredAwakes.Add(b);
        else AwakeAndEnable(b);
    }

    private void AwakeAndEnable(Behaviour b)
    {
        if (b.destroyed) return;
        if (!b.awakened)
        {
            b.awakened = true;
            try { b.Awake(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (b.destroyed || !b.gameObject.activeInHierarchy) return;
        if (b.enabled)
        {
            try { b.OnEnable(); }
            catch (Exception e) { Debug.LogException(e); }
            QueueStart(b);
        }
    }

    private void QueueStart(Behaviour b)
    {
        if (b.started || b.startQueued) return;
        b.startQueued = true;
        startQueue.Add(b);
    }

    internal void OnBehaviourActiveChanged(Behaviour b, bool active)
    {
        if (active)
        {
            if (deferAwakeDepth > 0 && !b.awakened) { deferredAwakes.Add(b); return; }
            AwakeAndEnable(b);
        }
        else
        {
            coroutines.StopAllOf(b);
            if (b.awakened && b.enabled)
            {
                try { b.OnDisable(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        if (!b.gameObject.activeInHierarchy || !b.awakened) return;
        try
        {
            if (enabled) { b.OnEnable(); QueueStart(b); }
            else b.OnDisable();
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Objects created inside the callback are awoken together afterwards, in execution order.</summary>
    public void BuildDeferred(Action build)
    {
        deferAwakeDepth++;
        try { build(); }
        finally
        {
            deferAwakeDepth--;
            if (deferAwakeDepth == 0) AwakeDeferred();
        }
    }

    private void AwakeDeferred()
    {
        while (deferredAwakes.Count > 0)
        {
            var batch = deferredAwakes.ToArray();
            deferredAwakes.Clear();
            Array.Sort(batch, CompareOrder);
            foreach (var b in batch) if (b.gameObject.activeInHierarchy) AwakeAndEnable(b);
        }
    }

    // ---- instantiate ----------------------------------------------------------------------------

    internal GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var newBehaviours = new List<Behaviour>();
        GameObject root;
        deferAwakeDepth++;
        try
        {
            root = CloneTree(original, parent, map);
            root.name = original.name + "(Clone)";
            // A copy of a scene child is a root unless a parent is given.
            foreach (var dst in map.Values)
                if (dst is Component c && c is not Transform) Component.Remap(c, map);
            if (position.HasValue) root.transform.position = position.Value;
            if (rotation.HasValue) root.transform.rotation = rotation.Value;
            foreach (var v in map.Values)
                if (v is Component c) c.OnAttached();
            foreach (var v in map.Values)
                if (v is Behaviour b) OnBehaviourAdded(b);
        }
        finally
        {
            deferAwakeDepth--;
        }
        if (deferAwakeDepth == 0) AwakeDeferredInTreeOrder(root);
        return root;
    }

    private void AwakeDeferredInTreeOrder(GameObject root)
    {
        // Awake in hierarchy order (root first, components in order), like objects built one by one.
        var batch = deferredAwakes.ToArray();
        deferredAwakes.Clear();
        var order = new Dictionary<Behaviour, int>(ReferenceEqualityComparer.Instance);
        var k = 0;
        foreach (var b in root.GetComponentsInChildren<Behaviour>(true)) order[b] = k++;
        Array.Sort(batch, (a, b) =>
            order.TryGetValue(a, out var x) && order.TryGetValue(b, out var y) ? x.CompareTo(y) : CompareOrder(a, b));
        foreach (var b in batch) if (b.gameObject.activeInHierarchy) AwakeAndEnable(b);
    }

    private GameObject CloneTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.name) { tag = src.tag };
        if (dst.isTemplate) throw new InvalidOperationException("Instantiate cannot run while a template is being built");
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.CopyLocalFrom(src.transform);
        if (!src.activeSelf) dst.SetActive(false);
        if (parent != null) dst.transform.SetParent(parent, false);
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = c.CloneShallow();
            copy.owner = dst;
            copy.destroyed = false;
            if (copy is Behaviour b)
            {
                b.awakened = false;
                b.started = false;
                b.startQueued = false;
                b.liveCoroutines = 0;
            }
            copy.OnCloned(c);
            dst.components.Add(copy);
            map[c] = copy;
        }
        foreach (var child in src.transform.children)
            CloneTree(child.gameObject, dst.transform, map);
        return dst;
    }

    // ---- finds ----------------------------------------------------------------------------------

    internal GameObject? FindByName(string name)
    {
        foreach (var o in objects)
            if (o.name == name && o.activeInHierarchy) return o;
        return null;
    }

    internal GameObject[] FindByTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list) || list.Count == 0) return Array.Empty<GameObject>();
        var n = 0;
        foreach (var o in list) if (o.activeInHierarchy) n++;
        var result = new GameObject[n];
        n = 0;
        foreach (var o in list) if (o.activeInHierarchy) result[n++] = o;
        return result;
    }

    /// <summary>How many active objects carry the tag, without making an array.</summary>
    public int CountWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return 0;
        var n = 0;
        foreach (var o in list) if (o.activeInHierarchy) n++;
        return n;
    }

    internal T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (!o.activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (!o.activeInHierarchy) continue;
            foreach (var c in o.components) if (c is T t && !c.destroyed) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>Every live object of the runtime, active or not, in creation order.</summary>
    public IReadOnlyList<GameObject> AllObjects => objects;

    // ---- destroy --------------------------------------------------------------------------------

    internal void RequestDestroy(GameObject obj, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, time + delay));
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    internal void RequestDestroy(Component c) => componentDestroyQueue.Add(c);

    private void FlushDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            if (time + 1e-6 >= at)
            {
                delayedDestroys.RemoveAt(i);
                RequestDestroy(obj, 0f);
            }
        }
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            var objs = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in objs) DestroyNow(o);
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c.owner == null) return;
        if (c is Behaviour b) RetireBehaviour(b);
        c.destroyed = true;
        c.OnDetached();
        c.owner.RemoveComponent(c);
    }

    private void RetireBehaviour(Behaviour b)
    {
        coroutines.StopAllOf(b);
        if (b.awakened)
        {
            try
            {
                if (b.enabled && b.gameObject.activeInHierarchy) b.OnDisable();
                b.OnDestroy();
            }
            catch (Exception e) { Debug.LogException(e); }
        }
        updates.Remove(b);
        fixedUpdates.Remove(b);
        lateUpdates.Remove(b);
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.destroyed) return;
        obj.transform.parent?.children.Remove(obj.transform);
        obj.transform.parentTransform = null;
        DestroySubtree(obj);
    }

    private void DestroySubtree(GameObject obj)
    {
        foreach (var child in obj.transform.children.ToArray()) DestroySubtree(child.gameObject);
        foreach (var c in obj.components)
            if (c is Behaviour b && !b.destroyed) RetireBehaviour(b);
        foreach (var c in obj.components)
            if (!c.destroyed) c.OnDetached();
        tweens.KillTarget(obj);
        obj.MarkDestroyed();
        objects.Remove(obj);
        if (byTag.TryGetValue(obj.tag, out var list)) list.Remove(obj);
    }

    // ---- scenes ---------------------------------------------------------------------------------

    internal void RequestSceneLoad(string name, AsyncOperation? op)
    {
        SceneManager.RequireScene(name);
        pendingScene = name;
        pendingOperation = op;
    }

    /// <summary>Loads a scene at once (hosts and tests, outside a frame).</summary>
    public void LoadSceneNow(string name)
    {
        SceneManager.RequireScene(name);
        pendingScene = name;
        var previous = current;
        current = this;
        try { CompleteSceneLoad(); }
        finally { current = previous ?? this; }
    }

    private void CompleteSceneLoad()
    {
        var name = pendingScene!;
        var op = pendingOperation;
        pendingScene = null;
        pendingOperation = null;
        foreach (var o in objects.ToArray())
            if (!o.destroyed && o.transform.parent == null && !o.keepOnLoad) DestroyNow(o);
        FlushDestroys();
        activeSceneName = name;
        BuildDeferred(() => SceneManager.Build(name));
        op?.Complete();
        SceneManager.RaiseLoaded(name);
    }

    private void Shutdown()
    {
        foreach (var o in objects) o.MarkDestroyed();
        coroutines.Clear();
        tweens.Clear();
        physics.Clear();
        audio.Clear();
    }

    // ---- helpers --------------------------------------------------------------------------------

    /// <summary>A per-frame list in execution order whose changes wait for the next pass.</summary>
    private sealed class PhaseList
    {
        public readonly List<Behaviour> items = new();
        private readonly List<Behaviour> pending = new();
        private int removed;

        public void Add(Behaviour b) => pending.Add(b);

        public void Remove(Behaviour b)
        {
            if (pending.Remove(b)) return;
            removed++;
        }

        public void Apply()
        {
            if (removed > 0)
            {
                items.RemoveAll(static b => b.destroyed);
                removed = 0;
            }
            if (pending.Count == 0) return;
            foreach (var b in pending)
            {
                if (b.destroyed) continue;
                var i = items.Count;
                while (i > 0 && CompareOrder(items[i - 1], b) > 0) i--;
                items.Insert(i, b);
            }
            pending.Clear();
        }
    }

    /// <summary>What a behaviour type overrides and where it runs, found once per type.</summary>
    private sealed record BehaviourInfo(int order, bool hasUpdate, bool hasFixedUpdate, bool hasLateUpdate)
    {
        private static readonly ConcurrentDictionary<Type, BehaviourInfo> cache = new();

        public static BehaviourInfo Of(Type t) => cache.GetOrAdd(t, static type =>
        {
            var order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
            return new BehaviourInfo(order, Overrides(type, "Update"), Overrides(type, "FixedUpdate"), Overrides(type, "LateUpdate"));
        });

        private static bool Overrides(Type t, string method)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
    }
}
