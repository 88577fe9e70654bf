namespace CitySmash.Platform;

/// <summary>
/// Scenes by name, as the current runtime knows them: each is registered with a builder that
/// creates its objects. Loading destroys every object not kept through loads, builds the new scene
/// and wakes it, at the end of the frame.
/// </summary>
public static class SceneManager
{
    /// <summary>Called after a scene of the current runtime was built, with its name.</summary>
    public static event Action<string>? sceneLoaded
    {
        add => Runtime.Current.sceneLoaded += value;
        remove => Runtime.Current.sceneLoaded -= value;
    }

    /// <summary>Registers (or replaces) a scene of the current runtime.</summary>
    public static void RegisterScene(string name, Action build) => Runtime.Current.RegisterScene(name, build);

    public static bool HasScene(string name) => Runtime.Current.HasScene(name);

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
}
