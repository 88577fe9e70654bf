namespace CitySmash.Platform;

/// <summary>
/// What colliders and bodies share as members of the physics world: they join it when attached
/// to an object of a runtime, leave it when destroyed or deactivated, and come back when
/// reactivated.
/// </summary>
public abstract class PhysicsComponent : Component
{
    // Physics bookkeeping, owned by PhysicsWorld; a clone starts without any of it.
    internal PhysicsWorld? world;
    internal int generation;
    internal bool registered;
    internal bool queued;
    internal PhysicsBody? host;

    // Only the platform's colliders and bodies are members.
    private protected PhysicsComponent() { }

    internal override void OnAttached()
    {
        var rt = gameObject.runtime;
        if (rt == null) return;
        rt.physics.Register(this);
    }

    internal override void OnDetached() => world?.Unregister(this);

    internal override void OnActiveChanged(bool active)
    {
        if (active) world?.Queue(this);
        else world?.Leave(this);
    }

    internal override void OnCloned(Component source)
    {
        world = null;
        generation = 0;
        registered = false;
        queued = false;
        host = null;
    }
}
