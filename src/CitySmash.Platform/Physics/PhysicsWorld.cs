namespace CitySmash.Platform;

/// <summary>The physics of one runtime (filled in over Jitter2).</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>One fixed step: push script-moved transforms, step the solver, write bodies back, report triggers.</summary>
    internal void Step(float dt) { _ = runtime; _ = dt; }

    internal void Clear() { }
}
