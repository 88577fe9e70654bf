using CitySmash.Platform;
using RlMesh = Raylib_cs.Mesh;

namespace CitySmash.Desktop;

/// <summary>
/// Fills the vertex arrays of one upload; the CPU copies are freed once the GPU has them (but for
/// the 16-bit indices, which Raylib keeps with the mesh). Corners
/// that are the same vertex (a flat face's shared corners: same place, normal, colour and
/// emission) are stored once and drawn by index, so the GL shades fewer vertices for the same
/// picture; an upload too large for 16-bit indices keeps every corner.
/// </summary>
internal sealed unsafe class VertexWriter
{
    private const int MaxIndexed = ushort.MaxValue;

    private readonly float* positions, normals, texcoords, tangents;
    private readonly byte* colors;
    private readonly ushort* indices;
    private readonly int capacity;
    private readonly Dictionary<Key, ushort>? seen;

    /// <summary>Distinct vertices stored.</summary>
    public int count { get; private set; }

    /// <summary>Corners added (three a triangle).</summary>
    public int corners { get; private set; }

    /// <summary>Every triangle so far has one normal, colour and emission at its three corners (so it is one colour on screen).</summary>
    public bool flatFaces { get; private set; } = true;

    // The first corner of the triangle being added, to which the other two are compared.
    private Vector3 faceNormal;
    private uint faceColor;
    private Vector4 faceEmission;

    private readonly record struct Key(Vector3 p, Vector3 n, uint color, Vector4 emission);

    public VertexWriter(int capacity)
    {
        this.capacity = Math.Max(capacity, 3);
        positions = (float*)Raylib_cs.Raylib.MemAlloc((uint)(this.capacity * 3 * sizeof(float)));
        normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(this.capacity * 3 * sizeof(float)));
        texcoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(this.capacity * 2 * sizeof(float)));
        tangents = (float*)Raylib_cs.Raylib.MemAlloc((uint)(this.capacity * 4 * sizeof(float)));
        colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(this.capacity * 4));
        if (this.capacity <= MaxIndexed)
        {
            indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(this.capacity * sizeof(ushort)));
            seen = new Dictionary<Key, ushort>(this.capacity);
        }
    }

    public void Add(Vector3 p, Vector3 n, Color c, Vector4 emission)
    {
        if (corners >= capacity) throw new InvalidOperationException("vertex writer is full");
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        var packed = (uint)(r | g << 8 | b << 16 | a << 24);
        if (corners % 3 == 0)
        {
            faceNormal = n;
            faceColor = packed;
            faceEmission = emission;
        }
        else if (n != faceNormal || packed != faceColor || emission != faceEmission) flatFaces = false;
        if (seen != null)
        {
            var key = new Key(p, n, packed, emission);
            if (!seen.TryGetValue(key, out var index))
            {
                index = (ushort)count;
                seen.Add(key, index);
                Write(p, n, r, g, b, a, emission);
            }
            indices[corners++] = index;
            return;
        }
        Write(p, n, r, g, b, a, emission);
        corners++;
    }

    private void Write(Vector3 p, Vector3 n, byte r, byte g, byte b, byte a, Vector4 emission)
    {
        var i = count++;
        positions[i * 3] = p.X; positions[i * 3 + 1] = p.Y; positions[i * 3 + 2] = p.Z;
        normals[i * 3] = n.X; normals[i * 3 + 1] = n.Y; normals[i * 3 + 2] = n.Z;
        colors[i * 4] = r; colors[i * 4 + 1] = g; colors[i * 4 + 2] = b; colors[i * 4 + 3] = a;
        tangents[i * 4] = emission.X; tangents[i * 4 + 1] = emission.Y; tangents[i * 4 + 2] = emission.Z; tangents[i * 4 + 3] = emission.W;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public RlMesh Upload()
    {
        var m = new RlMesh
        {
            VertexCount = count,
            TriangleCount = corners / 3,
            Vertices = positions,
            Normals = normals,
            TexCoords = texcoords,
            Tangents = tangents,
            Colors = colors,
            Indices = indices,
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
        // Kept: Raylib draws by index only while the mesh has its index array (freed with the mesh).
        return m;
    }

    /// <summary>Frees the arrays of a writer that will not be uploaded.</summary>
    public void Free()
    {
        Raylib_cs.Raylib.MemFree(positions);
        Raylib_cs.Raylib.MemFree(normals);
        Raylib_cs.Raylib.MemFree(texcoords);
        Raylib_cs.Raylib.MemFree(tangents);
        Raylib_cs.Raylib.MemFree(colors);
        Raylib_cs.Raylib.MemFree(indices);
    }
}
