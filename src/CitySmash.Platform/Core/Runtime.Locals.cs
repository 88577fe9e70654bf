namespace CitySmash.Platform;

// The runtime's world: one cell per RuntimeLocal declared anywhere, made on first use.
public sealed partial class Runtime
{
    private static int localSlots;
    private ILocalCell?[] locals = new ILocalCell?[32];

    internal interface ILocalCell
    {
        /// <summary>The value when it is to be disposed with the runtime, else null.</summary>
        IDisposable? owned { get; }
    }

    internal static int NextLocalSlot() => Interlocked.Increment(ref localSlots) - 1;

    private readonly object localsGate = new();

    internal ILocalCell? GetLocal(int slot)
    {
        var cells = Volatile.Read(ref locals);
        return slot < cells.Length ? cells[slot] : null;
    }

    /// <summary>
    /// The cell of a slot, made the first time it is asked for. Cells are made under a lock (a
    /// service's answer on a pool thread may meet a value first); reads need none, since a grown
    /// table is filled before it replaces the old one.
    /// </summary>
    internal ILocalCell GetOrAddLocal(int slot, Func<ILocalCell> make)
    {
        lock (localsGate)
        {
            if (GetLocal(slot) is { } existing) return existing;
            // Made first: a first value may itself meet other values (settings log a warning).
            var cell = make();
            if (GetLocal(slot) is { } madeMeanwhile) return madeMeanwhile;
            var cells = locals;
            if (slot >= cells.Length)
            {
                var grown = new ILocalCell?[Math.Max(slot + 1, cells.Length * 2)];
                Array.Copy(cells, grown, cells.Length);
                cells = grown;
            }
            cells[slot] = cell;
            Volatile.Write(ref locals, cells);
            return cell;
        }
    }

    private void DisposeLocals()
    {
        foreach (var cell in locals)
        {
            if (cell?.owned is not { } d) continue;
            try { d.Dispose(); }
            catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException) { }
        }
    }
}
