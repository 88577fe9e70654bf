/*
 * Keeps a stack of inactive effect objects per pool name. Start builds one recoloured copy of each
 * template and must run before requests can draw on the reserve. A request by name pops a waiting
 * copy or, when none is left, clones the matching template; giving the object back deactivates it
 * and pushes it onto its stack again.
 */
using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>
/// Hands out effect objects by name: one copy of each template waits in reserve under
/// "poolingObjectGroup"; later requests make new copies. Objects given back go into reserve again.
/// </summary>
[ExecutionOrder(-50)]
public class ObjectPooler : Behaviour
{
    public static ObjectPooler? instance
    {
        get => live.Value;
        set => live.Value = value;
    }

    private static readonly RuntimeLocal<ObjectPooler?> live = new();

    public const string GroupName = "poolingObjectGroup";

    public Dictionary<string, Stack<GameObject>> prefabsList = new();
    public GameObject[] poolingPrefab = Array.Empty<GameObject>();
    /// <summary>
    /// Objects handed out by name; a reserve copy enters this list at its first request, so the
    /// palette code walks the stacks as well.
    /// </summary>
    public List<GameObject> pooledObjects = new();
    private GameObject? group;

    public override void Start()
    {
        instance = this;
        group = GameObject.Find(GroupName) ?? new GameObject(GroupName);
        prefabsList = new Dictionary<string, Stack<GameObject>>();
        foreach (var template in poolingPrefab)
        {
            var stack = new Stack<GameObject>();
            var made = Instantiate(template);
            StagePalette.Recolour(made);
            made.transform.SetParent(group.transform, true);
            stack.Push(made);
            // Add throws on a repeated key, so no two templates may share a pool name.
            prefabsList.Add(PoolName(made), stack);
            made.SetActive(false);
        }
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The pool an object belongs to: its name cut at the last "(".</summary>
    public static string PoolName(GameObject obj)
    {
        // The last bracket counts: "Boom(Clone)" gives "Boom", while "Boom(2)(Clone)" gives
        // "Boom(2)".
        var cut = obj.name.LastIndexOf('(');
        return cut < 0 ? obj.name : obj.name[..cut];
    }

    public GameObject? Instantiate(string objectName)
    {
        GameObject? result = null;
        if (prefabsList.TryGetValue(objectName, out var stack) && stack.Count > 0)
        {
            result = stack.Pop();
            result.transform.SetParent(null, true);
            result.SetActive(true);
        }
        else
        {
            // The template's full name must equal the requested name here; with no match the
            // caller gets null.
            foreach (var template in poolingPrefab)
                if (template.name == objectName)
                {
                    result = Instantiate(template);
                    StagePalette.Recolour(result);
                    break;
                }
            if (result == null) return null;
        }
        pooledObjects.Add(result);
        return result;
    }

    /// <summary>
    /// Takes back only objects found in pooledObjects; anything else is left untouched and gives
    /// false.
    /// </summary>
    public bool ReturnThePrefab(GameObject obj)
    {
        if (!pooledObjects.Contains(obj)) return false;
        var g = GameObject.Find(GroupName) ?? group;
        if (g != null) obj.transform.SetParent(g.transform, true);
        obj.SetActive(false);
        var name = PoolName(obj);
        if (!prefabsList.TryGetValue(name, out var stack)) prefabsList[name] = stack = new Stack<GameObject>();
        stack.Push(obj);
        return true;
    }
}
