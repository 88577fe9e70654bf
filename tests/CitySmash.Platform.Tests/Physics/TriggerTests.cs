/*
 * Drives the platform's trigger events through whole simulated scenes and checks what each side
 * hears. Each test builds boxes with PhysicsScene, runs a HeadlessHost for a number of frames,
 * then compares the TriggerLog lists and positions. Smasher is the game-like reaction in the first
 * test: it changes the building from inside the enter callback. The two theories then cover how a
 * contact ends when a collider leaves, and which pairs are reported at all.
 */
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Physics;

/// <summary>On the car's front trigger: a standing building it touches gets a body, a blast, and loses its collider.</summary>
public sealed class Smasher : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Building")) return;
        // The building has no body until it is touched. The new one lets the blast and gravity
        // move it, and the mass is set before the impulse because the resulting speed depends on
        // it.
        var rb = other.gameObject.AddComponent<Rigidbody>();
        rb.mass = 5f;
        rb.AddExplosionForce(20f, transform.position, 10f, 1f, ForceMode.Impulse);
        // With no collider the ground can't hold the building any more, and the trigger contact
        // ends here rather than when the car has passed.
        other.enabled = false;
    }
}

public class TriggerTests
{
    [Fact]
    public void A_car_front_trigger_knocks_a_standing_building_through_the_ground()
    {
        var host = new HeadlessHost();
        PhysicsScene.Ground();
        var building = PhysicsScene.Box("building", new Vector3(10f, 1f, 0f), new Vector3(2f, 2f, 2f));
        building.tag = "Building";
        var buildingLog = building.Log();

        // The car's underside is at 0.75 - 0.5 = 0.25, clear of the ground, and without gravity it
        // stays at that height.
        var car = PhysicsScene.Box("car", new Vector3(0f, 0.75f, 0f), new Vector3(2f, 1f, 1f));
        car.Body(mass: 2f, gravity: false);
        var driver = car.gameObject.AddComponent<Driver>();
        driver.start = car.transform.position;
        driver.speed = new Vector3(5f, 0f, 0f);
        var front = new GameObject("front");
        front.transform.SetParent(car.transform, false);
        // The trigger spans x 1.0 to 1.5, just ahead of the car's solid face at 1.0, so it meets
        // the building's near face at x 9 before the car can collide with it.
        front.transform.localPosition = new Vector3(1.25f, 0f, 0f);
        var trigger = front.AddComponent<BoxCollider>();
        trigger.size = new Vector3(0.5f, 0.8f, 0.8f);
        trigger.isTrigger = true;
        var frontLog = front.AddComponent<TriggerLog>();
        front.AddComponent<Smasher>();

        host.RunFrames(180);

        Assert.Equal(new[] { "enter building", "exit building" }, frontLog.events);
        Assert.Equal(new[] { "enter front", "exit front" }, buildingLog.events);
        var fallen = building.transform.position;
        Assert.NotNull(building.GetComponent<Rigidbody>());
        // The building starts at height 1, resting on the ground, so it gets below -2 only if its
        // collider no longer holds it up.
        Assert.True(fallen.Y < -2f, $"the building should have fallen through the ground, it is at {fallen}");
        Assert.True(fallen.X > 10.5f, $"the blast should have thrown the building away from the car, it is at {fallen}");
        Assert.True(car.transform.position.X > 12f, "the car drives on through where the building stood");
    }

    public enum Ending { Disable, Deactivate, Destroy }

    [Theory]
    [InlineData("zone", Ending.Disable)]
    [InlineData("zone", Ending.Deactivate)]
    [InlineData("zone", Ending.Destroy)]
    [InlineData("crate", Ending.Disable)]
    [InlineData("crate", Ending.Deactivate)]
    [InlineData("crate", Ending.Destroy)]
    public void A_contact_that_ends_with_a_collider_leaving_gives_one_exit(string leaver, Ending ending)
    {
        var host = new HeadlessHost();
        PhysicsScene.Ground();
        // The zone reaches from y -1 to 3, while the crate's underside starts at 4.5, so the crate
        // begins outside and the enter event comes from its fall.
        var zone = PhysicsScene.Box("zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 4f, 4f), trigger: true);
        var crate = PhysicsScene.Box("crate", new Vector3(0f, 5f, 0f), Vector3.One);
        var rb = crate.Body();
        var zoneLog = zone.Log();
        var crateLog = crate.Log();

        host.RunFrames(180);

        // The crate fell through the trigger's top onto the ground and went to sleep there, still inside.
        Assert.Equal(0.5f, crate.transform.position.Y, 0.05f);
        // Sleep matters to the second half: the exit has to be reported although the crate's body
        // is at rest.
        Assert.True(rb.IsSleeping());
        Assert.Equal(new[] { "enter crate" }, zoneLog.events);
        Assert.Equal(new[] { "enter zone" }, crateLog.events);

        var (gone, stays) = leaver == "zone" ? ((Collider)zone, (Collider)crate) : (crate, zone);
        var goneLog = gone.GetComponent<TriggerLog>()!;
        var stayingLog = stays.GetComponent<TriggerLog>()!;
        switch (ending)
        {
            case Ending.Disable: gone.enabled = false; break;
            case Ending.Deactivate: gone.gameObject.SetActive(false); break;
            case Ending.Destroy: GameObject.Destroy(gone.gameObject); break;
        }
        host.RunFrames(60);

        Assert.Equal(new[] { "enter " + gone.name, "exit " + gone.name }, stayingLog.events);
        // Only a switched-off collider's own object is still there to hear it.
        var goneHears = ending == Ending.Disable ? new[] { "enter " + stays.name, "exit " + stays.name } : new[] { "enter " + stays.name };
        Assert.Equal(goneHears, goneLog.events);
        // Beyond the events, the physics world must not keep a record of the ended pair.
        Assert.Equal(0, host.runtime.physics.triggerContactCount);
    }

    public enum Kind { Dynamic, Kinematic, Static }

    [Theory]
    [InlineData(Kind.Dynamic, true, true)]
    [InlineData(Kind.Dynamic, false, true)]
    [InlineData(Kind.Kinematic, true, true)]
    [InlineData(Kind.Kinematic, false, true)]
    [InlineData(Kind.Static, true, false)]
    public void Triggers_report_pairs_where_one_side_has_a_rigid_body(Kind mover, bool moverIsTrigger, bool reported)
    {
        var host = new HeadlessHost();
        // One of the two is always the trigger and the other solid: the post takes the opposite of
        // the runner's setting.
        var post = PhysicsScene.Box("post", new Vector3(0f, 5f, 0f), Vector3.One, trigger: !moverIsTrigger);
        var runner = PhysicsScene.Box("runner", new Vector3(-3f, 5f, 0f), Vector3.One, trigger: moverIsTrigger);
        // The post never gets a body, so a Static runner leaves the pair with none, and that is
        // the unreported case.
        if (mover != Kind.Static) runner.Body(gravity: false).isKinematic = mover == Kind.Kinematic;
        var driver = runner.gameObject.AddComponent<Driver>();
        driver.start = runner.transform.position;
        driver.speed = new Vector3(6f, 0f, 0f);
        var log = post.Log();

        host.RunFrames(70);

        // The unit boxes overlap while the runner's centre is between -1 and 1. Being past 2
        // proves it went right through, so an empty log can't mean it never arrived.
        Assert.True(runner.transform.position.X > 2f);
        Assert.Equal(0f, post.transform.position.X);
        Assert.Equal(reported ? new[] { "enter runner", "exit runner" } : Array.Empty<string>(), log.events);
    }
}
