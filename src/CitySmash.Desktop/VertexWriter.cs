using CitySmash.Platform;
using RlMesh = Raylib_cs.Mesh;

namespace CitySmash.Desktop;

/// <summary>Fills the vertex arrays of one upload; the CPU copies are freed once the GPU has them.</summary>
internal sealed unsafe class VertexWriter
{
    private readonly float* positions, normals, texcoords, tangents;
    private readonly byte* colors;
    private readonly int capacity;
    public int count { get; private set; }

    public VertexWriter(int capacity)
    {
        this.capacity = Math.Max(capacity, 3);
        positions = (float*)Raylib_cs.Raylib.MemAlloc((uint)(this.capacity * 3 * sizeof(float)));
        normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(this.capacity * 3 * sizeof(float)));
        texcoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(this.capacity * 2 * sizeof(float)));
        tangents = (float*)Raylib_cs.Raylib.MemAlloc((uint)(this.capacity * 4 * sizeof(float)));
        colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(this.capacity * 4));
    }

    public void Add(Vector3 p, Vector3 n, Color c, Vector4 emission)
    {
        if (count >= capacity) throw new InvalidOperationException("vertex writer is full");
        var i = count++;
        positions[i * 3] = p.X; positions[i * 3 + 1] = p.Y; positions[i * 3 + 2] = p.Z;
        normals[i * 3] = n.X; normals[i * 3 + 1] = n.Y; normals[i * 3 + 2] = n.Z;
        colors[i * 4] = ToByte(c.r); colors[i * 4 + 1] = ToByte(c.g); colors[i * 4 + 2] = ToByte(c.b); colors[i * 4 + 3] = ToByte(c.a);
        tangents[i * 4] = emission.X; tangents[i * 4 + 1] = emission.Y; tangents[i * 4 + 2] = emission.Z; tangents[i * 4 + 3] = emission.W;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public RlMesh Upload()
    {
        var m = new RlMesh
        {
            VertexCount = count,
            TriangleCount = count / 3,
            Vertices = positions,
            Normals = normals,
            TexCoords = texcoords,
            Tangents = tangents,
            Colors = colors,
        };
        if (count > 0) Raylib_cs.Raylib.UploadMesh(ref m, false);
        // The GPU keeps its own copy; drawing never reads these again.
        Raylib_cs.Raylib.MemFree(positions);
        Raylib_cs.Raylib.MemFree(normals);
        Raylib_cs.Raylib.MemFree(texcoords);
        Raylib_cs.Raylib.MemFree(tangents);
        Raylib_cs.Raylib.MemFree(colors);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Tangents = null;
        m.Colors = null;
        return m;
    }
}
