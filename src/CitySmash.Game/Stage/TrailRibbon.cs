/*
 * Records where the object has been, newest first, and hands that history to a LineRenderer once
 * the frame's updates are done.
 */
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>Draws the trail as a ribbon through the last positions of its object.</summary>
[ExecutionOrder(100)]
public class TrailRibbon : Behaviour
{
    public int length = 24;
    private LineRenderer? line;
    private Vector3[] points = Array.Empty<Vector3>();
    private int count;

    public override void Start()
    {
        line = GetComponent<LineRenderer>();
        points = new Vector3[length];
    }

    public override void LateUpdate()
    {
        if (line == null || points.Length == 0) return;
        var p = transform.position;
        // 1e-4 is a squared distance: moves under 0.01 units add no point, so a resting object
        // keeps its trail.
        if (count > 0 && Vector3.DistanceSquared(points[0], p) < 1e-4f) return;
        Array.Copy(points, 0, points, 1, points.Length - 1);
        points[0] = p;
        // Slots past count are still unfilled and stay out of the line.
        if (count < points.Length) count++;
        if (line.points.Length != count) line.positionCount = count;
        Array.Copy(points, line.points, count);
    }
}
