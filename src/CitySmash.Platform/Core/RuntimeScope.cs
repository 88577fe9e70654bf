namespace CitySmash.Platform;

/// <summary>The span of code for which a runtime is current; disposing it restores the one before.</summary>
public readonly struct RuntimeScope : IDisposable
{
    private readonly Runtime? runtime;
    private readonly Runtime? previous;
    private readonly Runtime? previousStepping;

    internal RuntimeScope(Runtime runtime, Runtime? previous, Runtime? previousStepping)
    {
        this.runtime = runtime;
        this.previous = previous;
        this.previousStepping = previousStepping;
    }

    public void Dispose()
    {
        if (runtime != null) Runtime.Leave(runtime, previous, previousStepping);
    }
}
