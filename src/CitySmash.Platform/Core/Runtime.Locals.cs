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

    internal ILocalCell? GetLocal(int slot) => slot < locals.Length ? locals[slot] : null;

    internal void SetLocal(int slot, ILocalCell cell)
    {
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        locals[slot] = cell;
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
