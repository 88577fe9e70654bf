namespace CitySmash.Platform;

/// <summary>
/// A static value that every runtime holds its own copy of, as a thread-local is per thread: the
/// game's singletons, the player record and the platform's settings, random stream and log sinks
/// are declared this way. <see cref="Value"/> reads and writes the current runtime's copy; a
/// runtime that has not met the value yet starts from the initial one.
/// </summary>
public sealed class RuntimeLocal<T>
{
    internal readonly int slot;
    private readonly Func<T>? initial;
    private readonly bool owned;

    /// <param name="initial">Makes a runtime's first value; without it the first value is the default of T.</param>
    /// <param name="disposeWithRuntime">The value holds resources of its runtime (a file, a database): dispose it with the runtime.</param>
    public RuntimeLocal(Func<T>? initial = null, bool disposeWithRuntime = false)
    {
        slot = Runtime.NextLocalSlot();
        this.initial = initial;
        owned = disposeWithRuntime;
    }

    /// <summary>The current runtime's value.</summary>
    public T Value
    {
        get => CellIn(Runtime.Current).value;
        set => CellIn(Runtime.Current).value = value;
    }

    /// <summary>A given runtime's value.</summary>
    public T ValueIn(Runtime runtime) => CellIn(runtime).value;

    /// <summary>The current runtime's value, or the initial one's default when no runtime is current (log sinks, diagnostics).</summary>
    public bool TryGetValue(out T value)
    {
        var rt = Runtime.CurrentOrNull;
        if (rt == null)
        {
            value = default!;
            return false;
        }
        value = CellIn(rt).value;
        return true;
    }

    private Cell CellIn(Runtime runtime) =>
        runtime.GetLocal(slot) as Cell ?? (Cell)runtime.GetOrAddLocal(slot, () => new Cell(initial != null ? initial() : default!, owned));

    private sealed class Cell(T value, bool disposeWithRuntime) : Runtime.ILocalCell
    {
        public T value = value;
        public IDisposable? owned => disposeWithRuntime ? value as IDisposable : null;
    }
}
