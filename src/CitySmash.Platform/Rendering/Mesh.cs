namespace CitySmash.Platform;

/// <summary>
/// A triangle mesh in object space: positions, normals, per-vertex colours and indices. Primitives
/// are unit sized and centred on the origin (a plane is 10 × 10 units on y = 0 facing +Y); templates
/// merge primitives into one mesh with <see cref="MeshBuilder"/>. A mesh is shared by every object
/// that shows it and is not changed after it is first drawn.
/// </summary>
public sealed class Mesh
{
    private static int nextId;

    public int id { get; } = Interlocked.Increment(ref nextId);
    public string name { get; set; } = "mesh";
    public PrimitiveShape shape { get; init; } = PrimitiveShape.Custom;
    public Vector3[] vertices { get; init; } = Array.Empty<Vector3>();
    public Vector3[] normals { get; init; } = Array.Empty<Vector3>();
    /// <summary>Per-vertex colour multiplied with the material colour (white when absent).</summary>
    public Color[] colors { get; init; } = Array.Empty<Color>();
    /// <summary>Per-vertex emission weight 0–1: how much of the material's emission colour a vertex shows.</summary>
    public float[] emissionMask { get; init; } = Array.Empty<float>();
    public int[] triangles { get; init; } = Array.Empty<int>();

    /// <summary>Object-space bounds.</summary>
    public Vector3 boundsMin { get; init; }
    public Vector3 boundsMax { get; init; }

    /// <summary>Host data (a GPU upload) kept with the mesh.</summary>
    public object? hostData { get; set; }

    public static Mesh Box => box.Value;
    public static Mesh Cylinder => cylinder.Value;
    public static Mesh Cone => cone.Value;
    public static Mesh Sphere => sphere.Value;
    public static Mesh Plane => plane.Value;

    private static readonly Lazy<Mesh> box = new(() => new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.white).Build("Box", PrimitiveShape.Box));
    private static readonly Lazy<Mesh> cylinder = new(() => new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 1f, 16, Color.white).Build("Cylinder", PrimitiveShape.Cylinder));
    private static readonly Lazy<Mesh> cone = new(() => new MeshBuilder().AddCone(Vector3.Zero, 0.5f, 1f, 16, Color.white).Build("Cone", PrimitiveShape.Cone));
    private static readonly Lazy<Mesh> sphere = new(() => new MeshBuilder().AddSphere(Vector3.Zero, 0.5f, 12, 8, Color.white).Build("Sphere", PrimitiveShape.Sphere));
    private static readonly Lazy<Mesh> plane = new(() => new MeshBuilder().AddQuadUp(Vector3.Zero, new Vector2(10, 10), Color.white).Build("Plane", PrimitiveShape.Plane));

    public static Mesh Of(PrimitiveShape s) => s switch
    {
        PrimitiveShape.Box => Box,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Cone => Cone,
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Plane => Plane,
        _ => throw new ArgumentException("a custom mesh has no primitive", nameof(s)),
    };
}
