namespace CitySmash.Platform;

/// <summary>
/// The listeners of one event of a control (its press, release or click). A listener added or
/// removed while the event runs takes effect from the next time; one that throws is logged and the
/// others still run.
/// </summary>
public sealed class ButtonEvent
{
    private readonly List<Action> listeners = new();
    private Action[] running = [];
    private bool changed;

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    /// <summary>Removes one registration of the listener (the same delegate as was added).</summary>
    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) changed = true;
    }

    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        changed = true;
    }

    public void Invoke()
    {
        if (changed)
        {
            running = listeners.ToArray();
            changed = false;
        }
        foreach (var listener in running)
        {
            try { listener(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal ButtonEvent Copy()
    {
        var copy = new ButtonEvent();
        foreach (var l in listeners) copy.AddListener(l);
        return copy;
    }
}
