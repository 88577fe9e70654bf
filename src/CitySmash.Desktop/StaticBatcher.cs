using CitySmash.Platform;

namespace CitySmash.Desktop;

/// <summary>
/// Merges the renderers marked static (road tiles, standing buildings and props) into a few large
/// meshes, chunked by place and kept under the 65,535-vertex limit of indexed meshes. A chunk is
/// rebuilt when one of its renderers is disabled, destroyed or recoloured; a renderer that moves
/// (a smashed building) leaves the batch for good and is drawn one by one from then on.
/// </summary>
internal sealed class StaticBatcher : IDisposable, IRendererWatcher
{
    /// <summary>Chunks stay well under the hard limit so a rebuild after a smash is cheap.</summary>
    public const int ChunkVertexBudget = 8_000;
    public const int MaxChunkVertices = 65_535;
    private const float CellSize = 16f;

    /// <summary>What the batch remembers of one renderer, kept in the renderer's host data.</summary>
    internal sealed class Slot
    {
        public required MeshRenderer renderer;
        public Chunk? chunk;
        /// <summary>Moved once, so drawn one by one for the rest of its life.</summary>
        public bool demoted;
        public Matrix4x4 pose;
        public Platform.Mesh? mesh;
        public Material? material;
        public int materialVersion;
        /// <summary>The renderer's box in the world when it was taken in.</summary>
        public Vector3 boundsMin, boundsMax;
        /// <summary>Told of a change since the last check, so checked at the next.</summary>
        public bool suspect;
    }

    internal sealed class Chunk
    {
        public readonly (int x, int z) cell;
        public readonly List<Slot> members = new();
        public int vertexCount;
        public bool dirty = true;
        public GpuMesh? gpu;
        public Vector3 boundsMin, boundsMax;
        /// <summary>Where each member's corners lie in the built mesh, neighbours next to one another, so a view can draw only the parts it sees.</summary>
        public readonly List<Part> parts = new();
        public Chunk((int, int) cell) => this.cell = cell;
    }

    /// <summary>One member's run of corners in its chunk's mesh and its box in the world.</summary>
    internal readonly record struct Part(int first, int count, Vector3 boundsMin, Vector3 boundsMax);

    private readonly Dictionary<(int, int), List<Chunk>> chunksByCell = new();
    private readonly List<Chunk> chunks = new();
    private int rebuildsTotal;

    public int chunkCount => chunks.Count;
    public int rebuilds => rebuildsTotal;
    public IReadOnlyList<Chunk> allChunks => chunks;

    public int batchedRenderers
    {
        get
        {
            var n = 0;
            foreach (var c in chunks) n += c.members.Count;
            return n;
        }
    }

    /// <summary>The renderer's slot if this batch made it (copies made by Instantiate carry their source's).</summary>
    public static Slot? SlotOf(MeshRenderer r) => r.hostData is Slot s && ReferenceEquals(s.renderer, r) ? s : null;

    /// <summary>True when the renderer should be drawn by itself this frame.</summary>
    public static bool DrawnAlone(MeshRenderer r)
    {
        var s = SlotOf(r);
        return s == null ? !r.isStatic : s.demoted || s.chunk == null;
    }

    /// <summary>
    /// Checks the batched renderers that may have changed since the last check; those gone, hidden or
    /// changed mark their chunk for a rebuild, those moved leave the batch. A renderer tells the batch
    /// when it may have changed (<see cref="RendererChanged"/>); a material is seen changed by its
    /// version, and then every member is checked.
    /// </summary>
    public void Validate()
    {
        if (MaterialsChanged())
        {
            ValidateAll();
            return;
        }
        for (int i = 0; i < suspects.Count; i++)
        {
            var s = suspects[i];
            s.suspect = false;
            var chunk = s.chunk;
            if (chunk == null) continue;
            Check(chunk, chunk.members.IndexOf(s));
        }
        suspects.Clear();
    }

    /// <summary>Checks every batched renderer, whether or not it told of a change.</summary>
    internal void ValidateAll()
    {
        ForgetSuspects();
        for (int ci = 0; ci < chunks.Count; ci++)
        {
            var members = chunks[ci].members;
            for (int i = members.Count - 1; i >= 0; i--) Check(chunks[ci], i);
        }
    }

    /// <summary>The renderers that told of a change since the last check, each once.</summary>
    private readonly List<Slot> suspects = new();

    void IRendererWatcher.RendererChanged(MeshRenderer renderer)
    {
        var s = SlotOf(renderer);
        if (s?.chunk != null) Suspect(s);
    }

    private void Suspect(Slot s)
    {
        if (s.suspect) return;
        s.suspect = true;
        suspects.Add(s);
    }

    private void ForgetSuspects()
    {
        foreach (var s in suspects) s.suspect = false;
        suspects.Clear();
    }

    private void Check(Chunk chunk, int i)
    {
        var s = chunk.members[i];
        var r = s.renderer;
        if (r.destroyed || !r.enabled || !r.isStatic || r.mesh == null || !r.gameObject.activeInHierarchy)
        {
            Remove(chunk, i);
            if (!r.destroyed) r.hostData = null;
            return;
        }
        if (Moved(r.transform.localToWorldMatrix, s.pose))
        {
            Remove(chunk, i);
            s.demoted = true;
            return;
        }
        var mat = r.sharedMaterial;
        if (!ReferenceEquals(r.mesh, s.mesh) || !ReferenceEquals(mat, s.material) || (mat?.version ?? 0) != s.materialVersion)
        {
            chunk.vertexCount += r.mesh.triangles.Length - (s.mesh?.triangles.Length ?? 0);
            var was = s.material;
            Snapshot(s);
            CountMaterial(was, -1);
            CountMaterial(s.material, 1);
            chunk.dirty = true;
        }
    }

    /// <summary>A distinct material of the members, the version it had when last looked at, and how many members use it.</summary>
    private sealed class MaterialUse
    {
        public required Material material;
        public int version;
        public int users;
        public int index;
    }

    private readonly Dictionary<Material, MaterialUse> materialUses = new(ReferenceEqualityComparer.Instance);
    private readonly List<MaterialUse> materialList = new();

    /// <summary>The distinct materials of the members, whose versions each check reads.</summary>
    internal int watchedMaterials => materialList.Count;

    private void CountMaterial(Material? m, int delta)
    {
        if (m == null) return;
        if (!materialUses.TryGetValue(m, out var use))
        {
            use = new MaterialUse { material = m, version = m.version, index = materialList.Count };
            materialUses[m] = use;
            materialList.Add(use);
        }
        use.users += delta;
        if (use.users > 0) return;
        materialUses.Remove(m);
        var last = materialList[^1];
        materialList[use.index] = last;
        last.index = use.index;
        materialList.RemoveAt(materialList.Count - 1);
    }

    /// <summary>True when a member's material was written since it was last looked at (and notes the new versions).</summary>
    private bool MaterialsChanged()
    {
        var changed = false;
        for (int i = 0; i < materialList.Count; i++)
        {
            var use = materialList[i];
            var v = use.material.version;
            if (v == use.version) continue;
            use.version = v;
            changed = true;
        }
        return changed;
    }

    /// <summary>
    /// A pose differs by more than float noise: physics may write a resting body back with its
    /// last bits changed, which must not pull a whole street out of the batch.
    /// </summary>
    internal static bool Moved(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float tolerance = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) > tolerance || MathF.Abs(a.M12 - b.M12) > tolerance || MathF.Abs(a.M13 - b.M13) > tolerance
            || MathF.Abs(a.M21 - b.M21) > tolerance || MathF.Abs(a.M22 - b.M22) > tolerance || MathF.Abs(a.M23 - b.M23) > tolerance
            || MathF.Abs(a.M31 - b.M31) > tolerance || MathF.Abs(a.M32 - b.M32) > tolerance || MathF.Abs(a.M33 - b.M33) > tolerance
            || MathF.Abs(a.M41 - b.M41) > tolerance || MathF.Abs(a.M42 - b.M42) > tolerance || MathF.Abs(a.M43 - b.M43) > tolerance;
    }

    private void Remove(Chunk chunk, int index)
    {
        var s = chunk.members[index];
        chunk.members.RemoveAt(index);
        chunk.vertexCount -= s.mesh?.triangles.Length ?? 0;
        chunk.dirty = true;
        s.chunk = null;
        s.renderer.watcher = null;
        CountMaterial(s.material, -1);
    }

    /// <summary>Takes a static renderer into a chunk of its place; returns false when it cannot be batched.</summary>
    public bool Add(MeshRenderer r)
    {
        if (r.mesh == null) return false;
        var verts = r.mesh.triangles.Length;
        if (verts == 0 || verts > MaxChunkVertices) return false;
        var s = SlotOf(r);
        if (s == null)
        {
            s = new Slot { renderer = r };
            r.hostData = s;
        }
        if (s.demoted || s.chunk != null) return false;
        Snapshot(s);
        var p = s.pose.Translation;
        var cell = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
        if (!chunksByCell.TryGetValue(cell, out var list)) chunksByCell[cell] = list = new List<Chunk>();
        Chunk? target = null;
        foreach (var c in list)
            if (c.vertexCount + verts <= ChunkVertexBudget) { target = c; break; }
        if (target == null)
        {
            target = new Chunk(cell);
            list.Add(target);
            chunks.Add(target);
        }
        target.members.Add(s);
        target.vertexCount += verts;
        target.dirty = true;
        s.chunk = target;
        CountMaterial(s.material, 1);
        // Looked at once more at the next check: it may have been taken in hidden or disabled.
        r.watcher = this;
        Suspect(s);
        return true;
    }

    private static void Snapshot(Slot s)
    {
        var r = s.renderer;
        s.pose = r.transform.localToWorldMatrix;
        s.mesh = r.mesh;
        s.material = r.sharedMaterial;
        s.materialVersion = s.material?.version ?? 0;
        if (s.mesh != null) (s.boundsMin, s.boundsMax) = WorldBounds(s.mesh.boundsMin, s.mesh.boundsMax, s.pose);
    }

    /// <summary>The world box around a local box placed by a matrix.</summary>
    public static (Vector3 min, Vector3 max) WorldBounds(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.Transform(corner, world);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        return (lo, hi);
    }

    /// <summary>Takes a renderer out of its chunk for a while (it is drawn by itself); it comes back through <see cref="Add"/>.</summary>
    public void Release(Slot s)
    {
        var chunk = s.chunk;
        if (chunk == null) return;
        var i = chunk.members.IndexOf(s);
        if (i >= 0) Remove(chunk, i);
    }

    /// <summary>From this many chunks to rebuild at once (a new scene, a blast across a block), they are filled side by side on the machine's cores.</summary>
    internal const int FillInParallelFrom = 2;

    private readonly List<Chunk> toFill = new();
    private VertexWriter[] filled = [];
    private readonly List<(int key, Slot slot)> buildOrder = new();

    /// <summary>Rebuilds the chunks marked dirty and drops empty ones.</summary>
    public void Rebuild()
    {
        toFill.Clear();
        for (int i = chunks.Count - 1; i >= 0; i--)
        {
            var c = chunks[i];
            if (!c.dirty) continue;
            c.dirty = false;
            c.gpu?.Unload();
            c.gpu = null;
            if (c.members.Count == 0)
            {
                chunks.RemoveAt(i);
                chunksByCell[c.cell].Remove(c);
                continue;
            }
            toFill.Add(c);
        }
        if (toFill.Count == 0) return;
        FillAll(toFill, ref filled);
        // The GL takes uploads on this thread only.
        for (int i = 0; i < toFill.Count; i++)
        {
            toFill[i].gpu = GpuMesh.FromWriter(filled[i]);
            filled[i] = null!;
            rebuildsTotal++;
        }
    }

    /// <summary>Fills each chunk's mesh into <paramref name="writers"/> (same index): one by one, or side by side when there are several.</summary>
    internal void FillAll(List<Chunk> list, ref VertexWriter[] writers)
    {
        if (writers.Length < list.Count) writers = new VertexWriter[list.Count];
        if (list.Count < FillInParallelFrom)
        {
            for (int i = 0; i < list.Count; i++) writers[i] = Fill(list[i]);
            return;
        }
        var into = writers;
        // Each chunk writes only its own mesh, parts and box; the members' sort gets a list per worker.
        Parallel.For(0, list.Count, static () => new List<(int key, Slot slot)>(), (i, _, order) =>
        {
            into[i] = Fill(list[i], order);
            return order;
        }, static _ => { });
    }

    /// <summary>Writes the chunk's members into one mesh (in the world, colours in the vertices) and notes where each lies in it.</summary>
    internal VertexWriter Fill(Chunk c) => Fill(c, buildOrder);

    private static VertexWriter Fill(Chunk c, List<(int key, Slot slot)> buildOrder)
    {
        var writer = new VertexWriter(c.vertexCount);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Members near one another get neighbouring corner runs, so the parts a view sees are few, long runs.
        buildOrder.Clear();
        foreach (var s in c.members) buildOrder.Add((PlaceKey(s, c.cell), s));
        buildOrder.Sort(static (a, b) => a.key.CompareTo(b.key));
        c.parts.Clear();
        foreach (var (_, s) in buildOrder)
        {
            var first = writer.corners;
            var mesh = s.mesh!;
            var world = s.pose;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var mirrored = world.GetDeterminant() < 0f;
            var mat = s.material;
            var baseColor = mat?.color ?? Color.white;
            var emission = mat?.emission ?? Color.clear;
            var unlit = mat?.unlit == true ? 1f : 0f;
            var hasColors = mesh.colors.Length == mesh.vertices.Length;
            var hasMask = mesh.emissionMask.Length == mesh.vertices.Length;
            var hasNormals = mesh.normals.Length == mesh.vertices.Length;
            var tris = mesh.triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    // A mirroring scale turns the winding inside out; swapping two corners puts it back.
                    var v = tris[i + (mirrored ? (3 - k) % 3 : k)];
                    var p = Vector3.Transform(mesh.vertices[v], world);
                    var n = hasNormals ? mesh.normals[v] : Vector3.UnitY;
                    n = Vector3.TransformNormal(n, normalMatrix);
                    n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                    var col = (hasColors ? mesh.colors[v] : Color.white) * baseColor;
                    var m = hasMask ? mesh.emissionMask[v] : 0f;
                    writer.Add(p, n, col, new Vector4(emission.r * m, emission.g * m, emission.b * m, unlit));
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
            c.parts.Add(new Part(first, writer.corners - first, s.boundsMin, s.boundsMax));
        }
        c.boundsMin = min;
        c.boundsMax = max;
        return writer;
    }

    /// <summary>
    /// Batches a few streets of boxes in a world of its own and fills them, then throws them away: the
    /// batch's code (its tables by place, its vertex table and its sorts, made per element type at
    /// first use) is compiled on the calling worker rather than in the first frame that builds a city.
    /// Needs no GL.
    /// </summary>
    internal static void Warm()
    {
        using var host = new HeadlessHost();
        var batch = new StaticBatcher();
        var material = new Material("wall", Color.gray);
        // Enough members a cell for the sorts' full paths, in a few cells.
        for (int i = 0; i < 120; i++)
        {
            var o = new GameObject("Box");
            o.transform.position = new Vector3(i % 8 * 2f + i / 40 * CellSize * 2f, 0f, i / 8 % 5 * 2f);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = Platform.Mesh.Box;
            r.sharedMaterial = material;
            r.isStatic = true;
            batch.Add(r);
        }
        batch.Validate();
        var all = new List<Chunk>(batch.chunks);
        var writers = Array.Empty<VertexWriter>();
        batch.FillAll(all, ref writers);
        for (int i = 0; i < all.Count; i++) writers[i].Free();
    }

    /// <summary>The member's place in its cell along a Z-order curve (interleaved x and z bits, one unit apart).</summary>
    private static int PlaceKey(Slot s, (int x, int z) cell)
    {
        var centre = (s.boundsMin + s.boundsMax) * 0.5f;
        var x = Math.Clamp((int)(centre.X - cell.x * CellSize), 0, 255);
        var z = Math.Clamp((int)(centre.Z - cell.z * CellSize), 0, 255);
        var key = 0;
        for (int bit = 0; bit < 8; bit++) key |= ((x >> bit) & 1) << (2 * bit) | ((z >> bit) & 1) << (2 * bit + 1);
        return key;
    }

    /// <summary>Forgets every chunk (a new window or a closing one).</summary>
    public void Dispose()
    {
        foreach (var c in chunks)
        {
            c.gpu?.Unload();
            foreach (var s in c.members)
            {
                s.chunk = null;
                s.suspect = false;
                s.renderer.watcher = null;
            }
        }
        chunks.Clear();
        chunksByCell.Clear();
        ForgetSuspects();
        materialUses.Clear();
        materialList.Clear();
    }
}
