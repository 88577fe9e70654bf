namespace CitySmash.Platform;

/// <summary>
/// The template registry: templates are registered by path ("Buildings/2/5") with a builder, built
/// once on first load and kept outside every scene.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object>> builders = new();
    private static readonly Dictionary<string, object> built = new();

    /// <summary>Registers an object template under a path; it is built on first load.</summary>
    public static void Register(string path, Func<GameObject> build)
    {
        lock (builders)
        {
            builders[path] = () => GameObject.BuildTemplate(build);
            built.Remove(path);
        }
    }

    /// <summary>Registers any other resource (a clip, a mesh) under a path.</summary>
    public static void RegisterAsset<T>(string path, Func<T> build) where T : class
    {
        lock (builders)
        {
            builders[path] = build;
            built.Remove(path);
        }
    }

    /// <summary>The template at a path, or null when none is registered there.</summary>
    public static GameObject? Load(string path) => Load<GameObject>(path);

    public static T? Load<T>(string path) where T : class
    {
        lock (builders)
        {
            if (built.TryGetValue(path, out var o)) return o as T;
            if (!builders.TryGetValue(path, out var b)) return null;
            var made = b();
            built[path] = made;
            return made as T;
        }
    }

    public static bool Exists(string path)
    {
        lock (builders) return builders.ContainsKey(path);
    }

    /// <summary>The registered paths that start with a prefix, sorted.</summary>
    public static string[] PathsUnder(string prefix)
    {
        lock (builders) return builders.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
    }
}
