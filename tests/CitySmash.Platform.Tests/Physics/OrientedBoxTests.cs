using System.Numerics;
using CitySmash.Platform;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CitySmash.Platform.Tests.Physics;

/// <summary>
/// The trigger detection answers most pairs with a box test and asks the solver only near touching.
/// Enters and exits (and so every seeded run) depend on both giving the same answer wherever the box
/// test is sure.
/// </summary>
public class OrientedBoxTests
{
    private static readonly Vector3 GroundSize = new(500f, 1f, 500f);
    private static readonly Vector3 GroundAt = new(0f, -0.5f, 0f);

    private static OrientedBox.Verdict Verdict(Placement a, Vector3 pa, Quaternion qa, Placement b, Vector3 pb, Quaternion qb) =>
        OrientedBox.Test(OrientedBox.Of(a, pa, qa), OrientedBox.Of(b, pb, qb));

    // The shape the physics world makes for a placement (see BoxCollider.CreateShape).
    private static RigidBodyShape Shape(Placement p) =>
        p.isCentred
            ? new BoxShape(p.size)
            : new TransformedShape(new BoxShape(p.size), p.offset, JMatrix.CreateFromQuaternion(p.rotation));

    private static bool Solver(Placement a, Vector3 pa, Quaternion qa, Placement b, Vector3 pb, Quaternion qb) =>
        NarrowPhase.Overlap(Shape(a), Shape(b), qa, qb, pa, pb);

    private static Placement Centred(Vector3 size) => new(Vector3.Zero, Quaternion.Identity, size);

    private static Quaternion Turn(float yaw, float pitch, float roll) =>
        Quaternion.CreateFromYawPitchRoll(yaw * 0.017453292f, pitch * 0.017453292f, roll * 0.017453292f);

    /// <summary>The box test's verdicts, as the cases name them.</summary>
    public enum Expected { Unsure, Apart, Overlapping }

    public static TheoryData<string, Vector3, Vector3, Vector3, Expected> Cases => new()
    {
        // name, box size, its position, its yaw/pitch/roll in degrees; against the ground
        { "a car's ground contact sunk into the ground", new(2f, 0.4f, 1f), new(3f, 0.1f, -4f), new(37f, 0.3f, -0.2f), Expected.Overlapping },
        { "the same, a hand's width above it", new(2f, 0.4f, 1f), new(3f, 0.35f, -4f), new(37f, 0.3f, -0.2f), Expected.Apart },
        { "a box tipped on its edge into the ground", new(1f, 1f, 1f), new(0f, 0.6f, 0f), new(0f, 0f, 45f), Expected.Overlapping },
        { "a box tipped on its edge just above it", new(1f, 1f, 1f), new(0f, 0.75f, 0f), new(0f, 0f, 45f), Expected.Apart },
        { "a box resting exactly on the ground", new(1f, 1f, 1f), new(0f, 0.5f, 0f), new(0f, 0f, 0f), Expected.Unsure },
        { "a box far out past the ground's edge", new(1f, 1f, 1f), new(260f, 0f, 0f), new(10f, 0f, 0f), Expected.Apart },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_box_against_the_ground_gets_a_sure_verdict_only_away_from_touching(
        string name, Vector3 size, Vector3 at, Vector3 turn, Expected expected)
    {
        var box = Centred(size);
        var q = Turn(turn.X, turn.Y, turn.Z);
        var verdict = Verdict(box, at, q, Centred(GroundSize), GroundAt, Quaternion.Identity);
        Assert.True(expected.ToString() == verdict.ToString(), $"{name}: {expected} expected, {verdict} given");
        if (verdict != OrientedBox.Verdict.Unsure)
            Assert.Equal(verdict == OrientedBox.Verdict.Overlapping, Solver(box, at, q, Centred(GroundSize), GroundAt, Quaternion.Identity));
    }

    public enum Scene
    {
        /// <summary>A car-sized box near the ground's surface, nearly level: edges close to parallel.</summary>
        NearTheGround,
        /// <summary>Two small boxes of any turn, in reach of each other.</summary>
        TwoBoxes,
        /// <summary>Boxes placed off their body's origin and turned in it, as a child's collider is.</summary>
        OffsetShapes,
        /// <summary>Two boxes turned by a hair against each other, side by side.</summary>
        NearlyAligned,
    }

    [Theory]
    [InlineData(Scene.NearTheGround, 1)]
    [InlineData(Scene.NearTheGround, 2)]
    [InlineData(Scene.TwoBoxes, 3)]
    [InlineData(Scene.OffsetShapes, 4)]
    [InlineData(Scene.NearlyAligned, 5)]
    public void Where_the_box_test_is_sure_the_solver_agrees(Scene scene, int seed)
    {
        var r = new System.Random(seed);
        float F(float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);
        Vector3 V(float lo, float hi) => new(F(lo, hi), F(lo, hi), F(lo, hi));
        Quaternion AnyTurn() => Quaternion.Normalize(new Quaternion(F(-1f, 1f), F(-1f, 1f), F(-1f, 1f), F(-1f, 1f)));
        Quaternion Hair(float degrees) => Turn(F(-180f, 180f), F(-degrees, degrees), F(-degrees, degrees));

        var sure = 0;
        for (int i = 0; i < 20000; i++)
        {
            Placement a, b;
            Vector3 pa, pb;
            Quaternion qa, qb;
            switch (scene)
            {
                case Scene.NearTheGround:
                    a = Centred(new Vector3(F(0.2f, 3f), F(0.05f, 1f), F(0.2f, 2f)));
                    pa = new Vector3(F(-50f, 50f), F(-0.5f, 1.5f), F(-50f, 50f));
                    qa = Hair(i % 2 == 0 ? 0.5f : 20f);
                    b = Centred(GroundSize);
                    pb = GroundAt;
                    qb = Quaternion.Identity;
                    break;
                case Scene.TwoBoxes:
                    a = Centred(V(0.1f, 3f));
                    b = Centred(V(0.1f, 3f));
                    pa = V(-2f, 2f);
                    pb = V(-2f, 2f);
                    qa = AnyTurn();
                    qb = AnyTurn();
                    break;
                case Scene.OffsetShapes:
                    a = new Placement(V(-1f, 1f), AnyTurn(), V(0.1f, 2f));
                    b = new Placement(V(-1f, 1f), AnyTurn(), V(0.1f, 2f));
                    pa = V(-2f, 2f);
                    pb = V(-2f, 2f);
                    qa = AnyTurn();
                    qb = AnyTurn();
                    break;
                default:
                    a = Centred(V(0.5f, 2f));
                    b = Centred(V(0.5f, 2f));
                    pa = V(-0.5f, 0.5f);
                    pb = pa + new Vector3(F(0.5f, 2.5f), F(-0.3f, 0.3f), F(-0.3f, 0.3f));
                    qa = Turn(F(0f, 360f), 0f, 0f);
                    qb = qa * Turn(F(-0.2f, 0.2f), F(-0.2f, 0.2f), F(-0.2f, 0.2f));
                    break;
            }
            var verdict = Verdict(a, pa, qa, b, pb, qb);
            if (verdict == OrientedBox.Verdict.Unsure) continue;
            sure++;
            var solver = Solver(a, pa, qa, b, pb, qb);
            Assert.True((verdict == OrientedBox.Verdict.Overlapping) == solver,
                $"case {i}: box test {verdict}, solver {(solver ? "overlapping" : "apart")}; {a} at {pa} {qa}; {b} at {pb} {qb}");
        }
        // Near touching the solver decides, but most pairs are clear either way.
        Assert.True(sure > 10000, $"the box test was sure of only {sure} of 20000 pairs");
    }
}
