/*
 * Keeps a line's points and style as plain data; size the array through positionCount before
 * SetPosition, or replace it whole.
 */
namespace CitySmash.Platform;

/// <summary>Draws a line through points (world space unless told otherwise), optionally closed.</summary>
public sealed class LineRenderer : Component
{
    public Vector3[] points = Array.Empty<Vector3>();
    public bool loop;
    public bool useWorldSpace = true;
    public float width = 0.1f;
    public Material material = new("line") { unlit = true };
    public bool enabled = true;

    /// <summary>
    /// Growing from 2 to 4 keeps both points and adds two at zero.
    /// </summary>
    public int positionCount
    {
        get => points.Length;
        set => Array.Resize(ref points, value);
    }

    public void SetPosition(int index, Vector3 p) => points[index] = p;

    /// <summary>
    /// Cloned, so later writes to the caller's array don't move the line.
    /// </summary>
    public void SetPositions(Vector3[] ps) => points = (Vector3[])ps.Clone();
}
