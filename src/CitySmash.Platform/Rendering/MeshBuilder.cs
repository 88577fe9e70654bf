namespace CitySmash.Platform;

/// <summary>Builds one flat-shaded low-poly mesh out of boxes, cylinders, cones, spheres and quads.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> v = new();
    private readonly List<Vector3> n = new();
    private readonly List<Color> c = new();
    private readonly List<float> e = new();
    private readonly List<int> t = new();

    /// <summary>Emission weight given to vertices added from now on (1 for windows that glow).</summary>
    public float emission { get; set; }

    /// <summary>A rotation applied (about the origin) to shapes added from now on.</summary>
    public Quaternion rotation { get; set; } = Quaternion.Identity;

    public int vertexCount => v.Count;

    private void Tri(Vector3 a, Vector3 b, Vector3 d, Color col) => Tri(a, b, d, col, emission);

    private void Tri(Vector3 a, Vector3 b, Vector3 d, Color col, float glow)
    {
        a = Vector3.Transform(a, rotation);
        b = Vector3.Transform(b, rotation);
        d = Vector3.Transform(d, rotation);
        var normal = Vector3.Cross(b - a, d - a);
        normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
        var i = v.Count;
        v.Add(a); v.Add(b); v.Add(d);
        n.Add(normal); n.Add(normal); n.Add(normal);
        c.Add(col); c.Add(col); c.Add(col);
        e.Add(glow); e.Add(glow); e.Add(glow);
        t.Add(i); t.Add(i + 1); t.Add(i + 2);
    }

    /// <summary>A quad a-b-c-d, counter-clockwise seen from its front in this left-handed world.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 cc, Vector3 d, Color col)
    {
        // Winding: front faces are clockwise when seen from outside in a left-handed system; we keep
        // normals = (b − a) × (c − a) pointing outward and let the renderer pick the cull side.
        Tri(a, b, cc, col);
        Tri(a, cc, d, col);
        return this;
    }

    /// <summary>An axis-aligned box by centre and size.</summary>
    public MeshBuilder AddBox(Vector3 centre, Vector3 size, Color col) => AddBox(centre, size, col, col);

    /// <summary>An axis-aligned box whose top face may have its own colour.</summary>
    public MeshBuilder AddBox(Vector3 centre, Vector3 size, Color sides, Color top)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => centre + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);       // +Y
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), sides); // −Y
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), sides);     // +X
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), sides); // −X
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), sides);     // +Z
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), sides); // −Z
        return this;
    }

    /// <summary>A flat quad on y = centre.y facing up.</summary>
    public MeshBuilder AddQuadUp(Vector3 centre, Vector2 size, Color col)
    {
        var hx = size.X * 0.5f;
        var hz = size.Y * 0.5f;
        return AddQuad(centre + new Vector3(-hx, 0, -hz), centre + new Vector3(-hx, 0, hz),
            centre + new Vector3(hx, 0, hz), centre + new Vector3(hx, 0, -hz), col);
    }

    /// <summary>A cylinder standing on +Y, centred at <paramref name="centre"/>.</summary>
    public MeshBuilder AddCylinder(Vector3 centre, float radius, float height, int sides, Color col) =>
        AddFrustum(centre, radius, radius, height, sides, col);

    /// <summary>A cone standing on +Y with its tip up.</summary>
    public MeshBuilder AddCone(Vector3 centre, float radius, float height, int sides, Color col) =>
        AddFrustum(centre, radius, 0f, height, sides, col);

    /// <summary>A truncated cone standing on +Y.</summary>
    public MeshBuilder AddFrustum(Vector3 centre, float bottomRadius, float topRadius, float height, int sides, Color col)
    {
        var y0 = centre.Y - height * 0.5f;
        var y1 = centre.Y + height * 0.5f;
        for (int i = 0; i < sides; i++)
        {
            var a0 = MathF.PI * 2f * i / sides;
            var a1 = MathF.PI * 2f * (i + 1) / sides;
            Vector3 Rim(float a, float r, float y) => new(centre.X + MathF.Cos(a) * r, y, centre.Z + MathF.Sin(a) * r);
            var b0 = Rim(a0, bottomRadius, y0);
            var b1 = Rim(a1, bottomRadius, y0);
            var t0 = Rim(a0, topRadius, y1);
            var t1 = Rim(a1, topRadius, y1);
            if (topRadius > 0f) AddQuad(b0, t0, t1, b1, col);
            else Tri(b0, t0, b1, col);
            Tri(new Vector3(centre.X, y0, centre.Z), b0, b1, col);
            if (topRadius > 0f) Tri(new Vector3(centre.X, y1, centre.Z), t1, t0, col);
        }
        return this;
    }

    /// <summary>A low-poly sphere.</summary>
    public MeshBuilder AddSphere(Vector3 centre, float radius, int segments, int rings, Color col)
    {
        Vector3 P(int s, int r)
        {
            var theta = MathF.PI * r / rings;
            var phi = MathF.PI * 2f * s / segments;
            return centre + new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * radius;
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(s, r);
                var b = P(s + 1, r);
                var cc = P(s + 1, r + 1);
                var d = P(s, r + 1);
                if (r == 0) Tri(a, cc, d, col);
                else if (r == rings - 1) Tri(a, b, d, col);
                else AddQuad(a, b, cc, d, col);
            }
        return this;
    }

    /// <summary>
    /// Appends another mesh moved by a matrix. Its glowing parts keep their glow (or take the
    /// builder's <see cref="emission"/>, whichever is more); a mirroring matrix keeps the faces outward.
    /// </summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        var mirrored = transform.GetDeterminant() < 0f;
        var hasMask = mesh.emissionMask.Length == mesh.vertices.Length;
        for (int i = 0; i + 2 < mesh.triangles.Length; i += 3)
        {
            var first = mesh.triangles[i];
            var a = Vector3.Transform(mesh.vertices[first], transform);
            var b = Vector3.Transform(mesh.vertices[mesh.triangles[i + 1]], transform);
            var d = Vector3.Transform(mesh.vertices[mesh.triangles[i + 2]], transform);
            var col = mesh.colors.Length > 0 ? mesh.colors[first] * tint : tint;
            var glow = hasMask ? MathF.Max(mesh.emissionMask[first], emission) : emission;
            if (mirrored) Tri(a, d, b, col, glow);
            else Tri(a, b, d, col, glow);
        }
        return this;
    }

    public Mesh Build(string name = "mesh", PrimitiveShape shape = PrimitiveShape.Custom)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (v.Count == 0) min = max = Vector3.Zero;
        return new Mesh
        {
            name = name,
            shape = shape,
            vertices = v.ToArray(),
            normals = n.ToArray(),
            colors = c.ToArray(),
            emissionMask = e.ToArray(),
            triangles = t.ToArray(),
            boundsMin = min,
            boundsMax = max,
        };
    }
}
