namespace CitySmash.Platform;

// Scene loads: everything not kept through loads goes, the new scene is built and woken.
public sealed partial class Runtime
{
    private readonly Dictionary<string, Action> sceneBuilders = new(StringComparer.Ordinal);

    /// <summary>Called after a scene of this runtime was built, with its name.</summary>
    public event Action<string>? sceneLoaded;

    /// <summary>Registers (or replaces) the builder of a scene of this runtime.</summary>
    public void RegisterScene(string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        sceneBuilders[name] = build;
    }

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    private void RequireScene(string name)
    {
        if (!HasScene(name)) throw new ArgumentException($"no scene is registered as '{name}'", nameof(name));
    }

    internal void RequestSceneLoad(string name, AsyncOperation? op)
    {
        RequireScene(name);
        pendingScene = name;
        pendingOperation = op;
    }

    /// <summary>Loads a scene at once (hosts and tests, outside a frame).</summary>
    public void LoadSceneNow(string name)
    {
        RequireScene(name);
        pendingScene = name;
        var previous = EnterFrame();
        try { CompleteSceneLoad(); }
        finally { LeaveFrame(previous); }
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
        var build = sceneBuilders[name];
        BuildDeferred(build);
        op?.Complete();
        sceneLoaded?.Invoke(name);
    }
}
