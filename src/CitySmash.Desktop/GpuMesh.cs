using System.Runtime.InteropServices;
using CitySmash.Platform;
using RlMesh = Raylib_cs.Mesh;

namespace CitySmash.Desktop;

/// <summary>
/// A platform mesh uploaded for drawing: triangles unrolled (flat-shaded meshes share no
/// vertices), colours as bytes, the emission mask in the tangent's rgb and the unlit flag in its w.
/// </summary>
internal sealed unsafe partial class GpuMesh
{
    /// <summary>Bumped when the window closes, so uploads from an earlier window are not used.</summary>
    public static int generation;

    public RlMesh mesh;
    public readonly int vertexCount;
    /// <summary>The corners drawn (three a triangle), by index when the mesh has an index array.</summary>
    public readonly int cornerCount;
    /// <summary>Each triangle is one colour (its corners alike), so it may be drawn without blending across it.</summary>
    public readonly bool flatFaces;
    private readonly int madeIn;

    private GpuMesh(RlMesh mesh, int vertexCount, int cornerCount, bool flatFaces)
    {
        this.mesh = mesh;
        this.vertexCount = vertexCount;
        this.cornerCount = cornerCount;
        this.flatFaces = flatFaces;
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
        var gpu = FromWriter(writer);
        source.hostData = gpu;
        return gpu;
    }

    public static GpuMesh FromWriter(VertexWriter writer)
    {
        var corners = writer.corners;
        var flat = writer.flatFaces;
        return new(writer.Upload(), writer.count, corners, flat);
    }

    /// <summary>
    /// Draws corners <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/>
    /// with the shader and uniforms already set; the vertex array must be bound (<see cref="Bind"/>).
    /// </summary>
    public void DrawCorners(int first, int count)
    {
        if (count <= 0) return;
        if (mesh.Indices != null) rlDrawVertexArrayElements(first, count, null);
        else rlDrawVertexArray(first, count);
    }

    /// <summary>Binds the vertex array for <see cref="DrawCorners"/>; false when the mesh has none.</summary>
    public bool Bind() => mesh.VaoId != 0 && Raylib_cs.Rlgl.EnableVertexArray(mesh.VaoId);

    [LibraryImport(Raylib_cs.Raylib.NativeLibName)]
    private static partial void rlDrawVertexArrayElements(int offset, int count, void* buffer);

    [LibraryImport(Raylib_cs.Raylib.NativeLibName)]
    private static partial void rlDrawVertexArray(int offset, int count);

    public void Unload()
    {
        if (isCurrent && mesh.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(mesh);
        mesh = default;
    }
}
