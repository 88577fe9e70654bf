/*
 * Copies an object with its subtree in stages that must keep their order. CloneTree builds the
 * copies and records each original and its copy in map; only when the map is complete can Remap
 * redirect references between them. Components are then attached, behaviours registered, and
 * finally woken. Raising deferAwakeDepth holds back every Awake until the tree is whole.
 */
namespace CitySmash.Platform;

// Copies of templates and scene objects, with their references remapped.
public sealed partial class Runtime
{
    internal GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        // Keys compare by identity, so two distinct originals never share an entry even if their
        // type defines its own equality.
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
        // Inside an outer build or Instantiate the depth is still above zero, and waking is left
        // to that outer call.
        if (deferAwakeDepth == 0) AwakeDeferredInTreeOrder(root);
        return root;
    }

    private void AwakeDeferredInTreeOrder(GameObject root)
    {
        // Awake in hierarchy order (root first, components in order), like objects built one by one.
        var batch = deferredAwakes.ToArray();
        deferredAwakes.Clear();
        // Position in the tree replaces execution order here: a root with behaviours A and B and a
        // child with C gives 0, 1 and 2. A pair not wholly from this tree falls back to
        // CompareOrder.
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
        // Passing false keeps the local pose just copied, so the copy sits relative to its new
        // parent as the source did to its own.
        if (parent != null) dst.transform.SetParent(parent, false);
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = c.CloneShallow();
            copy.owner = dst;
            copy.destroyed = false;
            if (copy is Behaviour b)
            {
                // The shallow copy carries the source's life-cycle state; left as it was, a copy
                // of a running behaviour would skip its own Awake and Start.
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
}
