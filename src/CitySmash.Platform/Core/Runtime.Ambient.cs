namespace CitySmash.Platform;

// Which runtime the game's static calls (Time.deltaTime, Random.Range, PoliceManager.instance)
// resolve to: the one stepping on this thread, else the one entered by the flow of code running.
public sealed partial class Runtime
{
    private static readonly AsyncLocal<Runtime?> entered = new();

    // Set for the length of a frame on the thread that runs it: the cheap path for the hot calls.
    [ThreadStatic] private static Runtime? stepping;

    private const string NoRuntimeMessage =
        "no runtime is current: make one and enter it first (new Runtime().Enter(), or a HeadlessHost, which does both)";

    /// <summary>The runtime the game's static calls go to; throws when the running code entered none.</summary>
    public static Runtime Current => stepping ?? entered.Value ?? throw new InvalidOperationException(NoRuntimeMessage);

    /// <summary>The current runtime, or null when the running code entered none.</summary>
    public static Runtime? CurrentOrNull => stepping ?? entered.Value;

    /// <summary>
    /// Makes this the current runtime of the calling flow (this thread, and the tasks and
    /// continuations it starts) until the scope is disposed. Entering flows into calls, not back
    /// out of an async method: enter where the work begins.
    /// </summary>
    public RuntimeScope Enter()
    {
        ThrowIfDisposed();
        var previous = entered.Value;
        entered.Value = this;
        // Entered inside another runtime's frame (a tool making a game of its own), it wins there too.
        var previousStepping = stepping;
        if (previousStepping != null) stepping = this;
        return new RuntimeScope(this, previous, previousStepping);
    }

    internal static void Leave(Runtime runtime, Runtime? previous, Runtime? previousStepping)
    {
        if (entered.Value == runtime) entered.Value = previous;
        if (previousStepping != null && stepping == runtime) stepping = previousStepping;
    }

    // A frame runs with this runtime current on its thread. A flow that entered none enters this
    // one, as a host stepping a runtime means it (the common case sets nothing: no allocation).
    private Runtime? EnterFrame()
    {
        var previous = stepping;
        stepping = this;
        if (entered.Value == null) entered.Value = this;
        return previous;
    }

    private static void LeaveFrame(Runtime? previous) => stepping = previous;
}
