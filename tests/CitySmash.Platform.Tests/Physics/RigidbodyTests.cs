/*
 * Tests how rigid bodies move and how they enter and leave the physics world. The scenes come from
 * the PhysicsScene builders, which put their objects into the host made just before, so the host
 * has to come first in each test. Sixty frames make one second, while physics advances in fixed
 * steps of 0.02 s; expected values follow from those two rates, with tolerances where contacts or
 * whole steps blur them. Several tests also read the world's body counts, to show that a body has
 * really joined or left it.
 */
using System.Numerics;
using CitySmash.Platform;
using PhysicsSettings = CitySmash.Platform.Physics;

namespace CitySmash.Platform.Tests.Physics;

/// <summary>Pushes its body every physics step, as a continuous force or as the matching impulse.</summary>
public sealed class Pusher : Behaviour
{
    public Vector3 force;
    public ForceMode mode;
    public int steps;

    public override void FixedUpdate()
    {
        steps++;
        // The body must sit on the same object. The count is kept next to the push so that a test
        // can work out the total from the pushes made rather than from frames.
        GetComponent<Rigidbody>()!.AddForce(force, mode);
    }
}

public class RigidbodyTests
{
    [Theory]
    [InlineData(true, -9.81f)]
    [InlineData(true, -20f)]
    [InlineData(false, -9.81f)]
    public void A_body_falls_as_gravity_says(bool useGravity, float g)
    {
        var host = new HeadlessHost();
        PhysicsSettings.gravity = new Vector3(0f, g, 0f);
        var rb = PhysicsScene.Box("crate", new Vector3(0f, 10f, 0f), Vector3.One).Body(gravity: useGravity);

        host.RunFrames(60);

        // One second: y = 10 + g t² / 2. Jitter starts gravity on a new body's second step, which
        // leaves it one step of fall (0.1 m at 9.81) behind the exact curve.
        var expected = useGravity ? 10f + 0.5f * g : 10f;
        Assert.Equal(expected, rb.transform.position.Y, MathF.Abs(g) * 0.02f);
        // One step of gravity is 2% of g, so an allowance of 3% admits the missing first step but
        // not a second one.
        Assert.Equal(useGravity ? g : 0f, rb.velocity.Y, MathF.Abs(g) * 0.03f);
        Assert.Equal(0f, rb.transform.position.X);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]            // 10 N for 0.02 s on 2 kg
    [InlineData(ForceMode.Acceleration, 0.2f)]     // 10 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]            // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Each_force_mode_changes_the_velocity_at_once(ForceMode mode, float expectedSpeed)
    {
        var host = new HeadlessHost();
        var rb = PhysicsScene.Box("crate", Vector3.Zero, Vector3.One).Body(mass: 2f, gravity: false);
        host.RunFrame();

        rb.AddForce(new Vector3(10f, 0f, 0f), mode);

        // Read without running a frame in between, so the push must show in the velocity at the
        // call itself and not at the next step.
        Assert.Equal(expectedSpeed, rb.velocity.X, 1e-4f);
    }

    [Fact]
    public void A_continuous_force_is_an_impulse_of_one_step_each_step()
    {
        var host = new HeadlessHost();
        var force = new Vector3(4f, 0f, 1f);
        static Pusher Make(string name, float z, Vector3 push, ForceMode mode)
        {
            var c = PhysicsScene.Box(name, new Vector3(0f, 0f, z), Vector3.One);
            c.Body(mass: 2f, gravity: false);
            var p = c.gameObject.AddComponent<Pusher>();
            p.force = push;
            p.mode = mode;
            return p;
        }
        var byForce = Make("force", 0f, force, ForceMode.Force);
        // A force F over one step of 0.02 s is an impulse of 0.02 F. The bodies stand 10 m apart
        // so that they cannot touch.
        var byImpulse = Make("impulse", 10f, force * 0.02f, ForceMode.Impulse);

        host.RunFrames(61);

        var a = byForce.GetComponent<Rigidbody>()!;
        var b = byImpulse.GetComponent<Rigidbody>()!;
        Assert.Equal(b.velocity, a.velocity);
        Assert.True(Vector3.Distance(b.position - new Vector3(0f, 0f, 10f), a.position) < 1e-5f);
        // v = F t / m after the pushes so far.
        var seconds = byForce.steps * Runtime.FixedDeltaTime;
        // Uses the counted steps because frames and physics steps run at different rates. After 50
        // steps, for example, one second has passed and the speed is 4 * 1 / 2 = 2.
        Assert.Equal(force.X * seconds / 2f, a.velocity.X, 1e-4f);
    }

    [Theory]
    [InlineData(1f, 4f, 0f, 7.5f, 0f)]       // a quarter of the radius away: three quarters of the force
    [InlineData(2f, 4f, 0f, 5f, 0f)]
    [InlineData(3.9f, 4f, 0f, 0.25f, 0f)]
    [InlineData(4f, 4f, 0f, 0f, 0f)]         // at the radius and beyond: nothing
    [InlineData(6f, 4f, 0f, 0f, 0f)]
    [InlineData(2f, 4f, 2f, 3.535534f, 3.535534f)] // blast point lowered by 2: thrown up at 45°
    [InlineData(3f, 0f, 0f, 10f, 0f)]        // no radius: full force at any distance
    public void An_explosion_pushes_away_from_its_centre_falling_off_to_its_radius(
        float distance, float radius, float upwards, float expectedX, float expectedY)
    {
        var host = new HeadlessHost();
        // The mass is left at 1, so the resulting velocity equals the impulse.
        var rb = PhysicsScene.Box("crate", new Vector3(distance, 0f, 0f), Vector3.One).Body(gravity: false);
        host.RunFrame();

        // Strength falls off linearly with the distance from the true centre: 10 * (1 - 1/4) =
        // 7.5. The upwards value changes only the direction. At distance 2 with upwards 2 the
        // strength is still 10 * (1 - 2/4) = 5, directed from (0, -2, 0) to the body, which gives
        // 5 * 0.7071 on each axis.
        rb.AddExplosionForce(10f, Vector3.Zero, radius, upwards, ForceMode.Impulse);

        Assert.Equal(expectedX, rb.velocity.X, 1e-4f);
        Assert.Equal(expectedY, rb.velocity.Y, 1e-4f);
        Assert.Equal(0f, rb.velocity.Z);
    }

    [Theory]
    [InlineData(1f, -0.5f)]
    [InlineData(2f, -1f)]
    public void A_child_collider_carries_its_parent_body(float scale, float restingY)
    {
        var host = new HeadlessHost();
        PhysicsScene.Ground();
        var root = new GameObject("car");
        root.transform.position = new Vector3(0f, 1f, 0f);
        root.transform.localScale = new Vector3(scale, scale, scale);
        // The body sits on the root while the only collider is on the child, so contact with the
        // ground has to act through the hierarchy.
        var rb = root.AddComponent<Rigidbody>();
        var wheel = new GameObject("wheel");
        wheel.transform.SetParent(root.transform, false);
        wheel.transform.localPosition = new Vector3(0f, 1f, 0f);
        var box = wheel.AddComponent<BoxCollider>();

        // Long enough to fall, settle and go to sleep. At scale 2 the box's centre is 2 above the
        // root and its half height is 1, so the box rests with its centre at y = 1 and the root at
        // -1.
        host.RunFrames(150);

        // The child box (one unit, scaled with the root) rests on the ground; the root hangs below it.
        Assert.Equal(restingY, root.transform.position.Y, 0.03f);
        Assert.Equal(0f, box.bounds.min.Y, 0.03f);
        Assert.Equal(scale, box.bounds.size.Y, 1e-4f);
        Assert.True(rb.IsSleeping());
    }

    /// <summary>
    /// The ways a supporting collider can vanish: the component alone, the whole object for a
    /// while, or the object for good.
    /// </summary>
    public enum GroundGoes { Disable, Deactivate, Destroy }

    [Theory]
    [InlineData(GroundGoes.Disable)]
    [InlineData(GroundGoes.Deactivate)]
    [InlineData(GroundGoes.Destroy)]
    public void A_sleeping_body_falls_when_the_ground_under_it_leaves(GroundGoes how)
    {
        var host = new HeadlessHost();
        var ground = PhysicsScene.Ground();
        var rb = PhysicsScene.Box("crate", new Vector3(0f, 0.6f, 0f), Vector3.One).Body();
        host.RunFrames(120);
        // The crate must be asleep before the ground goes, otherwise the test would not show that
        // losing a support wakes a body.
        Assert.True(rb.IsSleeping());
        Assert.Equal(0.5f, rb.position.Y, 0.02f);

        switch (how)
        {
            case GroundGoes.Disable: ground.enabled = false; break;
            case GroundGoes.Deactivate: ground.gameObject.SetActive(false); break;
            case GroundGoes.Destroy: GameObject.Destroy(ground.gameObject); break;
        }
        host.RunFrames(60);

        // A second of free fall covers about 4.9 m, from 0.5 to roughly -4.4, so -3 leaves room
        // for a late wake-up.
        Assert.True(rb.position.Y < -3f, $"the crate should fall, it is at {rb.position}");
        Assert.Equal(0, host.runtime.physics.staticBodyCount);
    }

    [Fact]
    public void A_deactivated_body_waits_out_of_the_world_and_falls_on_when_back()
    {
        var host = new HeadlessHost();
        var crate = PhysicsScene.Box("crate", new Vector3(0f, 50f, 0f), Vector3.One);
        var rb = crate.Body();
        host.RunFrames(30);
        // Kept so that the velocity can be compared once the body is back: deactivation must pause
        // the fall, not reset it.
        var falling = rb.velocity;

        crate.gameObject.SetActive(false);
        var held = crate.transform.position;
        host.RunFrames(30);
        Assert.Equal(held, crate.transform.position);
        Assert.Equal(0, host.runtime.physics.movingBodyCount);

        crate.gameObject.SetActive(true);
        Assert.Equal(falling, rb.velocity);
        host.RunFrames(10);
        // Ten frames are a sixth of a second, in which gravity adds about 1.6 m/s, so a gain of 1
        // is clearly reached.
        Assert.True(rb.velocity.Y < falling.Y - 1f, "gravity goes on");
        Assert.True(crate.transform.position.Y < held.Y);
        Assert.Equal(1, host.runtime.physics.movingBodyCount);
    }

    [Fact]
    public void A_car_moved_by_its_transform_with_a_velocity_pushes_props()
    {
        var host = new HeadlessHost();
        PhysicsScene.Ground();
        var prop = PhysicsScene.Box("prop", new Vector3(6f, 0.5f, 0f), Vector3.One).Body();
        var car = PhysicsScene.Box("car", new Vector3(0f, 0.6f, 0f), new Vector3(2f, 1f, 1.5f));
        car.Body(mass: 1000f, gravity: false);
        var driver = car.gameObject.AddComponent<Driver>();
        driver.start = car.transform.position;
        // Driver rewrites the position each step and gives the body this velocity. In 90 frames
        // the car gets to about x = 12, well past the prop's start at 6, so a prop that was not
        // pushed would end up behind it.
        driver.speed = new Vector3(8f, 0f, 0f);

        host.RunFrames(90);

        Assert.True(prop.position.X > car.transform.position.X, $"the prop should fly ahead of the car: prop {prop.position}, car {car.transform.position}");
    }

    [Fact]
    public void A_copied_body_is_a_body_of_its_own()
    {
        var host = new HeadlessHost();
        var original = PhysicsScene.Box("crate", new Vector3(0f, 10f, 0f), Vector3.One);
        original.Body(gravity: false);
        host.RunFrame();

        var copy = GameObject.Instantiate(original.gameObject, new Vector3(5f, 10f, 0f), Quaternion.Identity);
        // Only the copy is set moving. If the two shared a body, the original would leave its
        // place as well; on its own the copy covers 3 m/s times half a second, 1.5 m.
        copy.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 3f);
        host.RunFrames(30);

        Assert.Equal(2, host.runtime.physics.movingBodyCount);
        Assert.Equal(new Vector3(0f, 10f, 0f), original.transform.position);
        Assert.Equal(1.5f, copy.transform.position.Z, 0.05f);
    }

    [Fact]
    public void A_disposed_runtime_leaves_its_bodies_behind()
    {
        var first = new HeadlessHost();
        var rb = PhysicsScene.Box("crate", Vector3.Zero, Vector3.One).Body();
        var box = rb.GetComponent<BoxCollider>()!;
        first.RunFrames(10);
        // Taken before disposal, to show that the body was really being simulated in the first
        // world.
        var fallen = rb.velocity;

        first.Dispose();
        // The new host is current while the leftovers of the first are used below. Those calls
        // must neither throw nor add anything to the second world, which is why both its body
        // counts have to stay at zero.
        using var second = new HeadlessHost();
        Assert.True(rb.gameObject.destroyed);
        rb.velocity = Vector3.One;
        rb.AddForce(Vector3.One, ForceMode.Impulse);
        box.enabled = false;
        second.RunFrames(5);

        Assert.True(fallen.Y < 0f);
        Assert.Equal(0, second.runtime.physics.movingBodyCount + second.runtime.physics.staticBodyCount);
    }
}
