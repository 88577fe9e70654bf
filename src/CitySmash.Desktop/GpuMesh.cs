using CitySmash.Platform;
using RlMesh = Raylib_cs.Mesh;

namespace CitySmash.Desktop;

/// <summary>
/// A platform mesh uploaded for drawing: triangles unrolled (flat-shaded meshes share no
/// vertices), colours as bytes, the emission mask in the tangent's rgb and the unlit flag in its w.
/// </summary>
internal sealed unsafe class GpuMesh
{
    /// <summary>Bumped when the window closes, so uploads from an earlier window are not used.</summary>
    public static int generation;

    public RlMesh mesh;
    public readonly int vertexCount;
    private readonly int madeIn;

    private GpuMesh(RlMesh mesh, int vertexCount)
    {
        this.mesh = mesh;
        this.vertexCount = vertexCount;
        madeIn = generation;
    }

    public bool isCurrent => madeIn == generation;

    /// <summary>The upload of a platform mesh, made on first use and kept with the mesh.</summary>
    public static GpuMesh Of(Platform.Mesh source)
    {
        if (source.hostData is GpuMesh g && g.isCurrent) return g;
        var writer = new VertexWriter(source.triangles.Length);
        var hasColors = source.colors.Length == source.vertices.Length;
        var hasMask = source.emissionMask.Length == source.vertices.Length;
        var hasNormals = source.normals.Length == source.vertices.Length;
        var tris = source.triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = tris[i];
            var b = tris[i + 1];
            var c = tris[i + 2];
            var face = Vector3.Cross(source.vertices[b] - source.vertices[a], source.vertices[c] - source.vertices[a]);
            face = face.LengthSquared() > 0 ? Vector3.Normalize(face) : Vector3.UnitY;
            for (int k = 0; k < 3; k++)
            {
                var v = tris[i + k];
                var m = hasMask ? source.emissionMask[v] : 0f;
                writer.Add(source.vertices[v], hasNormals ? source.normals[v] : face,
                    hasColors ? source.colors[v] : Color.white, new Vector4(m, m, m, 0f));
            }
        }
        var gpu = new GpuMesh(writer.Upload(), writer.count);
        source.hostData = gpu;
        return gpu;
    }

    public static GpuMesh FromWriter(VertexWriter writer) => new(writer.Upload(), writer.count);

    public void Unload()
    {
        if (isCurrent && mesh.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(mesh);
        mesh = default;
    }
}
