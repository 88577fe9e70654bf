/*
 * Wakes behaviours and follows their active and enabled switches. OnBehaviourAdded files each one
 * in the phase lists, then wakes it or, while deferAwakeDepth is above zero, parks it in
 * deferredAwakes until the outermost build ends. Waking calls Awake and OnEnable directly, whereas
 * Start waits in startQueue for the frame to drain it. Callback exceptions are logged, so the
 * remaining behaviours still get their turn.
 */
namespace CitySmash.Platform;

// Behaviours joining the runtime: awake, enable, the start queue and deferred awakes.
public sealed partial class Runtime
{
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

    /// <summary>
    /// obj.tag must already hold the new tag, because IndexTag reads it from the object.
    /// </summary>
    internal void Retag(GameObject obj, string oldTag)
    {
        if (byTag.TryGetValue(oldTag, out var list)) list.Remove(obj);
        IndexTag(obj);
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        var info = BehaviourInfo.Of(b.GetType());
        b.executionOrder = info.order;
        b.runsWhilePaused = info.runsWhilePaused;
        b.sequence = ++behaviourSequence;
        if (info.hasUpdate) updates.Add(b);
        if (info.hasFixedUpdate) fixedUpdates.Add(b);
        if (info.hasLateUpdate) lateUpdates.Add(b);
        // The phase lists may hold a behaviour that has not woken; phases skip it until it has
        // started.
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
        // Awake may have destroyed the behaviour or switched its object off, so both are checked
        // again before OnEnable.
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
        // Turning off and on again before the first Start must not queue a second one.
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
        // No callback is due here: AwakeAndEnable reads the enabled flag when it wakes the
        // behaviour.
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
            // Execution order decides before age: order -5 with sequence 9 wakes ahead of order 0
            // with sequence 2.
            Array.Sort(batch, CompareOrder);
            foreach (var b in batch) if (b.gameObject.activeInHierarchy) AwakeAndEnable(b);
        }
    }
}
