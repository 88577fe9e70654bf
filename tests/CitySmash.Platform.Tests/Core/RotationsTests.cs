/*
 * Pins down the conventions of the rotation helpers: the order of the Euler axes, the sign of a
 * yaw, and which local axis counts as forward. Each test turns known vectors with the quaternion
 * and compares where they land, since two different quaternions or angle triples can stand for one
 * rotation. The Euler test also checks against separately built matrices, so an error shared by
 * both conversion directions would still show.
 */
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Core;

public class RotationsTests
{
    /// <summary>
    /// The tolerance is an absolute distance between the points, not a bound per component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0, 0, 0 }, { 0, 90, 0 }, { 0, 270, 0 }, { 30, 45, 60 }, { 310, 10, 330 }, { 89, 200, 5 },
        { 10, 359, 350 }, { 45, 180, 0 }, { 271, 12, 34 },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_round_trips_and_matches_z_then_x_then_y(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);

        // The rotation formula: Ry · Rx · Rz applied to a vector.
        var rx = Matrix4x4.CreateRotationX(x * Mathf.Deg2Rad);
        var ry = Matrix4x4.CreateRotationY(y * Mathf.Deg2Rad);
        var rz = Matrix4x4.CreateRotationZ(z * Mathf.Deg2Rad);
        var v = new Vector3(0.3f, -1.2f, 2f);
        // The innermost transform runs first, so the vector turns about z, then x, then y. Another
        // nesting order gives another result as soon as two of the angles are nonzero.
        Near(Vector3.Transform(Vector3.Transform(Vector3.Transform(v, rz), rx), ry), q.Rotate(v));

        var back = Rotations.ToEuler(q);
        // Compares the rotations rather than the angles, which holds even where the angles come
        // back as a different triple.
        Near(q.Rotate(v), Rotations.Euler(back).Rotate(v));
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
        // The angles themselves are only comparable while the pitch is short of straight up or
        // down. Past that, the same rotation also has a triple with x within 90 degrees of level.
        // The tolerance is looser because it is in degrees and the cases at 89 and 271 lie close
        // to the pole.
        if (x < 90 || x > 270) Near(new Vector3(x, y, z), back, 2e-3f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, -1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(270f, 0f, 1f)]
    public void A_car_with_yaw_theta_points_its_nose_along_cos_minus_sin(float yaw, float dx, float dz)
    {
        Near(new Vector3(dx, 0, dz), Rotations.Euler(0, yaw, 0).Rotate(Vector3.UnitX));
    }

    [Fact]
    public void Lowering_the_yaw_turns_the_nose_toward_the_cars_left_side()
    {
        // At yaw 0 the nose is +X and the left side +Z. A yaw of -10 gives a nose of about (0.98,
        // 0, 0.17), whose dot product with left is 0.17.
        var left = Rotations.Euler(0, 0, 0).Rotate(Vector3.UnitZ);
        var turned = Rotations.Euler(0, -10, 0).Rotate(Vector3.UnitX);
        Assert.True(Vector3.Dot(turned, left) > 0);
    }

    /// <summary>
    /// Includes exactly opposite directions, where the cross product is zero and gives no axis, as
    /// well as equal directions and vectors that are not of unit length.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Directions => new()
    {
        { Vector3.UnitX, Vector3.UnitZ }, { Vector3.UnitX, -Vector3.UnitX }, { new(1, 2, 3), new(-3, 0.5f, 1) },
        { Vector3.UnitY, -Vector3.UnitY }, { new(1, 0, 0), new(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void FromToRotation_turns_one_direction_onto_the_other(Vector3 from, Vector3 to)
    {
        Near(Vector3.Normalize(to), Rotations.FromToRotation(from, to).Rotate(Vector3.Normalize(from)));
    }

    [Fact]
    public void LookRotation_points_forward_and_keeps_up_upward()
    {
        var q = Rotations.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), q.Rotate(Vector3.UnitZ));
        Near(Vector3.UnitY, q.Rotate(Vector3.UnitY));
        // The third axis follows from the other two: up cross forward is (1, 0, -1) before
        // normalizing. A mirrored basis would fail here.
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), q.Rotate(Vector3.UnitX));
    }

    [Fact]
    public void AngleAxis_rotates_about_the_axis()
    {
        Near(new Vector3(0, 0, -1), Rotations.AngleAxis(90, Vector3.UnitY).Rotate(Vector3.UnitX));
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, Rotations.AngleAxis(90, Vector3.UnitY)), 3);
    }
}
