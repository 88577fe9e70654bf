/*
 * Checks that the Euler angles read from a transform keep up with its rotation. Each case builds a
 * child under a turned parent, reads the angles once, changes the rotation by one route and reads
 * them again. The routes include indirect ones, where the child's own local rotation is not
 * written: a turn of the parent and a move to another parent.
 */
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Core;

/// <summary>The Euler angles a transform reports always belong to its rotation of the moment, however that rotation changed.</summary>
public class TransformAnglesTests
{
    /// <summary>
    /// Each string has to match a case label in the test's switch. One that matched none would
    /// change nothing and fail at the NotEqual check.
    /// </summary>
    public static TheoryData<string> Changes => new() { "rotation", "localRotation", "eulerAngles", "parent turns", "new parent", "physics pose" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheAnglesFollowEveryTurn(string change)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        var other = new GameObject("other").transform;
        var t = new GameObject("car").transform;
        t.SetParent(parent, false);
        parent.eulerAngles = new Vector3(0f, 30f, 0f);
        other.eulerAngles = new Vector3(0f, 200f, 10f);
        t.localEulerAngles = new Vector3(5f, 40f, 0f);
        // This read has to come before the change: if the transform held on to angles it had
        // worked out, a stale copy would show up afterwards.
        var before = t.eulerAngles;
        Assert.Equal(before, t.eulerAngles);

        switch (change)
        {
            case "rotation": t.rotation = Rotations.Euler(0f, 100f, 0f); break;
            case "localRotation": t.localRotation = Rotations.Euler(0f, 100f, 0f); break;
            case "eulerAngles": t.eulerAngles = new Vector3(before.X, before.Y + 2.2f, before.Z); break;
            case "parent turns": parent.eulerAngles = new Vector3(0f, 31f, 0f); break;
            // Passing false keeps the local pose, so the world rotation changes with the new
            // parent's angles.
            case "new parent": t.SetParent(other, false); break;
            case "physics pose": t.SetWorldPoseFromPhysics(t.position, Rotations.Euler(1f, 2f, 3f)); break;
        }

        var after = t.eulerAngles;
        Assert.NotEqual(before, after);
        // Exact equality, without a tolerance: the reported angles must be what ToEuler makes of
        // the current rotation, not an echo of the values that were set.
        Assert.Equal(Rotations.ToEuler(t.rotation), after);
    }
}
