namespace CitySmash.Platform;

/// <summary>The active scene, as the game reads it.</summary>
public readonly record struct Scene(string name);

/// <summary>A scene load in progress; <see cref="isDone"/> turns true when the new scene is built.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    public bool isDone { get; private set; }
    public float progress => isDone ? 1f : 0f;
    public event Action<AsyncOperation>? completed;
    public override bool keepWaiting => !isDone;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>
/// Scenes by name: each is registered with a builder that creates its objects. Loading destroys
/// every object not kept through loads, builds the new scene and wakes it, at the end of the frame.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> builders = new();

    /// <summary>Called after a scene was built, with its name.</summary>
    public static event Action<string>? sceneLoaded;

    public static void RegisterScene(string name, Action build)
    {
        lock (builders) builders[name] = build;
    }

    public static bool HasScene(string name)
    {
        lock (builders) return builders.ContainsKey(name);
    }

    public static Scene GetActiveScene() => new(Runtime.Current.activeSceneName);

    /// <summary>Loads a scene at the end of this frame.</summary>
    public static void LoadScene(string name) => Runtime.Current.RequestSceneLoad(name, null);

    /// <summary>Loads a scene at the end of this frame; the operation reports when it is done.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        Runtime.Current.RequestSceneLoad(name, op);
        return op;
    }

    internal static void RequireScene(string name)
    {
        if (!HasScene(name)) throw new ArgumentException($"no scene is registered as '{name}'", nameof(name));
    }

    internal static void Build(string name)
    {
        Action build;
        lock (builders) build = builders[name];
        build();
    }

    internal static void RaiseLoaded(string name) => sceneLoaded?.Invoke(name);
}
