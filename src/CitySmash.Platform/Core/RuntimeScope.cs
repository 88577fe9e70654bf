namespace CitySmash.Platform;

/// <summary>The span of code for which a runtime is current; disposing it restores the one before.</summary>
public readonly struct RuntimeScope : IDisposable
{
    private readonly Runtime? runtime;
    private readonly Runtime? previous;

    internal RuntimeScope(Runtime runtime, Runtime? previous)
    {
        this.runtime = runtime;
        this.previous = previous;
    }

    public void Dispose()
    {
        if (runtime != null) Runtime.Leave(runtime, previous);
    }
}
