namespace CitySmash.Desktop.Tests;

/// <summary>Which corners an upload stores once: only those that are the same vertex in every attribute.</summary>
public class VertexWriterTests
{
    private static readonly Vector3 Up = Vector3.UnitY;

    public static TheoryData<string, Color, Vector3, Vector4, int> SecondTriangles => new()
    {
        // A quad's second triangle shares two corners with the first.
        { "same face", Color.white, Up, Vector4.Zero, 4 },
        // A corner of another colour, normal or emission is another vertex.
        { "other colour", Color.red, Up, Vector4.Zero, 6 },
        { "other normal", Color.white, Vector3.UnitX, Vector4.Zero, 6 },
        { "other emission", Color.white, Up, new Vector4(1f, 1f, 1f, 0f), 6 },
    };

    [Theory]
    [MemberData(nameof(SecondTriangles))]
    public void Shared_corners_are_stored_once(string _, Color color, Vector3 normal, Vector4 emission, int expected)
    {
        var w = new VertexWriter(6);
        Vector3 a = new(0, 0, 0), b = new(1, 0, 0), c = new(1, 0, 1), d = new(0, 0, 1);
        w.Add(a, Up, Color.white, Vector4.Zero);
        w.Add(b, Up, Color.white, Vector4.Zero);
        w.Add(c, Up, Color.white, Vector4.Zero);
        w.Add(a, normal, color, emission);
        w.Add(c, normal, color, emission);
        w.Add(d, normal, color, emission);
        Assert.Equal(6, w.corners);
        Assert.Equal(expected, w.count);
    }

    public static TheoryData<string, Color, Vector3, Vector4, bool> ThirdCorners => new()
    {
        { "alike", Color.white, Up, Vector4.Zero, true },
        // A shadow's soft rim: its colour blends across the triangle, so the triangle must be drawn blended.
        { "other colour", new Color(1f, 1f, 1f, 0f), Up, Vector4.Zero, false },
        { "other normal", Color.white, Vector3.UnitX, Vector4.Zero, false },
        { "other emission", Color.white, Up, new Vector4(1f, 1f, 1f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(ThirdCorners))]
    public void A_mesh_is_flat_only_while_each_triangle_has_corners_alike(string _, Color color, Vector3 normal, Vector4 emission, bool flat)
    {
        var w = new VertexWriter(6);
        // A first triangle of another colour than the second: faces may differ from one another.
        w.Add(new Vector3(0, 0, 0), Up, Color.red, Vector4.Zero);
        w.Add(new Vector3(1, 0, 0), Up, Color.red, Vector4.Zero);
        w.Add(new Vector3(1, 0, 1), Up, Color.red, Vector4.Zero);
        w.Add(new Vector3(0, 1, 0), Up, Color.white, Vector4.Zero);
        w.Add(new Vector3(1, 1, 0), Up, Color.white, Vector4.Zero);
        w.Add(new Vector3(1, 1, 1), normal, color, emission);
        Assert.Equal(flat, w.flatFaces);
    }
}
