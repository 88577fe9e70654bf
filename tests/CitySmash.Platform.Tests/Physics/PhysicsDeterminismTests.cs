/*
 * Plays one busy physics scene twice, each time in a new host, and demands identical end
 * positions. A driven car ploughs into a stack of crates, and an explosion halfway through adds a
 * second disturbance, so small differences in contact order would grow large enough to see.
 */
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Physics;

public class PhysicsDeterminismTests
{
    private static Vector3[] Run()
    {
        var host = new HeadlessHost();
        PhysicsScene.Ground();
        var bodies = new List<Transform>();
        for (int i = 0; i < 12; i++)
        {
            // Three crates to a row, four rows high, with small gaps and every second crate
            // shifted in z. Crate 5 starts at (6.1, 1.52, 0.3).
            var crate = PhysicsScene.Box("crate " + i, new Vector3(4f + (i % 3) * 1.05f, 0.5f + (i / 3) * 1.02f, (i % 2) * 0.3f), Vector3.One);
            crate.Body(mass: 1f + i % 4);
            bodies.Add(crate.transform);
        }
        var car = PhysicsScene.Box("car", new Vector3(-4f, 0.6f, 0.2f), new Vector3(2f, 1f, 1.5f));
        car.Body(mass: 500f, gravity: false);
        var driver = car.gameObject.AddComponent<Driver>();
        driver.start = car.transform.position;
        driver.speed = new Vector3(7f, 0f, 0f);
        bodies.Add(car.transform);

        host.RunFrames(150);
        bodies[5].GetComponent<Rigidbody>()!.AddExplosionForce(30f, new Vector3(5f, 0f, 0f), 8f, 1f, ForceMode.Impulse);
        host.RunFrames(150);

        return bodies.Select(t => t.position).ToArray();
    }

    [Fact]
    public void Two_runs_of_one_scene_end_with_the_same_positions()
    {
        var first = Run();
        var second = Run();

        // Compares floats exactly, since a tolerance would hide the start of a drift.
        Assert.Equal(first, second);
        Assert.True(first[0] != new Vector3(4f, 0.5f, 0f), "the crates should have been knocked about");
    }
}
