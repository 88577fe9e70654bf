/*
 * Add and Remove only note changes; Apply makes them between passes, so items stays fixed while a
 * loop walks it.
 */
namespace CitySmash.Platform;

/// <summary>A per-frame list in execution order whose changes wait for the next pass.</summary>
internal sealed class PhaseList
{
    public readonly List<Behaviour> items = new();
    private readonly List<Behaviour> pending = new();
    private int removed;

    public void Add(Behaviour b) => pending.Add(b);

    public void Remove(Behaviour b)
    {
        if (pending.Remove(b)) return;
        // Apply finds the behaviour by its destroyed flag, which must be set by then.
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
            // Searching from the end places ties after those already listed.
            var i = items.Count;
            while (i > 0 && Runtime.CompareOrder(items[i - 1], b) > 0) i--;
            items.Insert(i, b);
        }
        pending.Clear();
    }
}
