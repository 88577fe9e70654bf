/*
 * Collects destroy requests and carries them out in FlushDestroys, which the frame and scene loads
 * call. Delayed requests move to destroyQueue once game time reaches them, so they wait through a
 * pause. An object goes with its whole subtree, a component alone; both paths retire behaviours
 * through RetireBehaviour, which stops their routines and takes them off the phase lists.
 */
namespace CitySmash.Platform;

// Destroys, carried out at the end of the frame.
public sealed partial class Runtime
{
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
        // Runs backwards so that RemoveAt shifts only entries already visited. A request made at
        // time 10 with delay 0.5 falls due at the first flush where time is at least 10.5, less
        // the small tolerance.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            if (time + 1e-6 >= at)
            {
                delayedDestroys.RemoveAt(i);
                RequestDestroy(obj, 0f);
            }
        }
        // OnDisable and OnDestroy may request further destroys; looping until both queues are
        // empty handles those in the same flush.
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
                // OnDisable pairs with an earlier OnEnable, so a disabled or inactive behaviour
                // gets OnDestroy alone.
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
        // Every behaviour is retired before any component is detached, so OnDestroy can still use
        // its siblings.
        foreach (var c in obj.components)
            if (c is Behaviour b && !b.destroyed) RetireBehaviour(b);
        foreach (var c in obj.components)
            if (!c.destroyed) c.OnDetached();
        tweens.KillTarget(obj);
        obj.MarkDestroyed();
        objects.Remove(obj);
        if (byTag.TryGetValue(obj.tag, out var list)) list.Remove(obj);
    }
}
