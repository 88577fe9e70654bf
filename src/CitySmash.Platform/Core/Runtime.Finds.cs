/*
 * Answers searches from two sources: the objects list, scanned from its start, and the byTag
 * index, which Register, Retag and DestroySubtree keep in step with it. The searches for objects
 * and components pass over whatever is inactive in the hierarchy.
 */
namespace CitySmash.Platform;

// Look-ups by name, tag and component type.
public sealed partial class Runtime
{
    internal GameObject? FindByName(string name)
    {
        // Names need not be unique: the first active match in list order wins, and each call scans
        // the list afresh.
        foreach (var o in objects)
            if (o.name == name && o.activeInHierarchy) return o;
        return null;
    }

    internal GameObject[] FindByTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list) || list.Count == 0) return Array.Empty<GameObject>();
        // Counting first sizes the array exactly: with three tagged objects, one inactive, n is 2
        // and the second pass fills slots 0 and 1.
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
            // One object can add several entries, since each matching component counts.
            foreach (var c in o.components) if (c is T t && !c.destroyed) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>Every live object of the runtime, active or not, in creation order.</summary>
    public IReadOnlyList<GameObject> AllObjects => objects;
}
