using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Physics;

/// <summary>Small builders for physics scenes: a ground slab, boxes, bodies.</summary>
internal static class PhysicsScene
{
    /// <summary>A 100 m slab whose top is at y = 0.</summary>
    public static BoxCollider Ground()
    {
        var g = new GameObject("ground");
        g.transform.position = new Vector3(0f, -0.5f, 0f);
        var c = g.AddComponent<BoxCollider>();
        c.size = new Vector3(100f, 1f, 100f);
        return c;
    }

    public static BoxCollider Box(string name, Vector3 at, Vector3 size, bool trigger = false)
    {
        var o = new GameObject(name);
        o.transform.position = at;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    public static Rigidbody Body(this Component on, float mass = 1f, bool gravity = true)
    {
        var rb = on.gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = gravity;
        return rb;
    }

    public static TriggerLog Log(this Component on) => on.gameObject.AddComponent<TriggerLog>();
}

/// <summary>Writes down the trigger calls its object gets, with the other collider's name.</summary>
public sealed class TriggerLog : Behaviour
{
    public readonly List<string> events = new();
    public override void OnTriggerEnter(Collider other) => events.Add("enter " + other.name);
    public override void OnTriggerExit(Collider other) => events.Add("exit " + other.name);
}

/// <summary>Drives its object by writing the transform every step, and sets the matching velocity when it has a body.</summary>
public sealed class Driver : Behaviour
{
    public Vector3 start;
    public Vector3 speed;
    public int steps;

    public override void FixedUpdate()
    {
        steps++;
        transform.position = start + speed * (steps * Runtime.FixedDeltaTime);
        var rb = GetComponent<Rigidbody>();
        if (rb != null) rb.velocity = speed;
    }
}
