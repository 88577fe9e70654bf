using CitySmash.Game.Pursuit;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using Raylib_cs;
using static CitySmash.Desktop.RaylibConvert;
using Color = CitySmash.Platform.Color;
using Transform = CitySmash.Platform.Transform;

namespace CitySmash.Desktop;

/// <summary>
/// Draws the platform's scene every frame: each enabled camera's view (its background colour,
/// then the opaque geometry front to back: merged static chunks (of each, only the parts the
/// view sees) and the moving renderers one by one; a soft shadow under each car; particles; see-through things back to front, among them
/// whatever stands between the camera and the player's car, faded so the car is never hidden;
/// point-light halos and lines). The world is left-handed and Raylib right-handed: everything is drawn inside a
/// z-mirrored matrix with front faces culled, and the Raylib camera is the platform camera with
/// z negated, so the picture matches <see cref="Camera.WorldToScreenPoint"/>.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int RlQuads = 0x0007;
    private const int RlTriangles = 0x0004;

    private readonly LitShader lit = new();
    private readonly StaticBatcher statics = new();

    // Gathered once a frame and reused, so drawing allocates nothing.
    private readonly List<Camera> cameras = new();
    private readonly List<MeshRenderer> alone = new();
    private readonly List<ParticleEffect> effects = new();
    private readonly List<LineRenderer> lines = new();
    private readonly List<Light> pointLights = new();
    private readonly List<MeshRenderer> newStatics = new();
    private readonly List<Transform> cars = new();
    private Transform? player;
    private Light? sun;

    // Drawn this view, in order: opaque near to far, see-through far to near.
    private readonly List<Item> opaque = new();
    private readonly List<Item> seeThrough = new();
    private readonly List<(float distance, StaticBatcher.Chunk chunk, bool whole)> chunkOrder = new();
    private static readonly Comparison<Item> NearFirst = (a, b) => a.distance.CompareTo(b.distance);
    private static readonly Comparison<Item> FarFirst = (a, b) => b.distance.CompareTo(a.distance);
    private static readonly Comparison<(float distance, StaticBatcher.Chunk chunk, bool whole)> ChunkNearFirst = (a, b) => a.distance.CompareTo(b.distance);

    private readonly struct Item(MeshRenderer renderer, Matrix4x4 world, float distance, float alpha)
    {
        public readonly MeshRenderer renderer = renderer;
        public readonly Matrix4x4 world = world;
        public readonly float distance = distance;
        public readonly float alpha = alpha;
    }

    /// <summary>Renderers faded because they stood between the camera and the car, with their opacity now.</summary>
    private readonly Dictionary<MeshRenderer, float> faded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshRenderer> inTheWay = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> fadeDone = new();

    /// <summary>How opaque a renderer in the way of the car is drawn, and how much it changes a frame.</summary>
    public const float FadedAlpha = 0.3f;
    private const float FadeStep = 0.1f;

    /// <summary>Renderers faded (or fading back) in the last frame.</summary>
    public int fadedCount => faded.Count;

    public int chunkCount => statics.chunkCount;
    public int batchedRenderers => statics.batchedRenderers;
    public int chunkRebuilds => statics.rebuilds;
    /// <summary>Renderers drawn one by one in the last frame.</summary>
    public int drawnAlone { get; private set; }
    public int drawCalls { get; private set; }
    /// <summary>Corners (three a triangle) sent to the GL in the last frame by mesh draws (chunks and renderers).</summary>
    public int verticesDrawn { get; private set; }

    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));

    public void Draw(Runtime runtime)
    {
        // The picture is cleared first, with the colour the first camera had last frame, and handed to the
        // driver: a software rasteriser clears it on its threads while the scene is gathered. A first camera
        // of another colour (or none) clears again.
        var cleared = lastBackground;
        if (cleared is { } early)
        {
            Raylib.ClearBackground(early);
            GlCalls.Flush();
        }
        statics.Validate();
        Gather(runtime);
        UpdateFades();
        foreach (var r in newStatics)
            if (!statics.Add(r)) alone.Add(r);
        statics.Rebuild();
        drawCalls = 0;
        verticesDrawn = 0;
        cornersSent = 0;
        drawnAlone = alone.Count;

        if (cameras.Count == 0)
        {
            lastBackground = null;
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (i == 0)
            {
                var background = ToRaylib(cam.backgroundColor);
                if (cleared is not { } c || c.R != background.R || c.G != background.G || c.B != background.B || c.A != background.A)
                    Raylib.ClearBackground(background);
                lastBackground = background;
            }
            else GlCalls.ClearDepth();
            DrawView(cam);
        }
        // The picture goes to the driver before the UI is laid out and drawn over it.
        GlCalls.Flush();
    }

    // The first camera's background last frame: the colour the next frame is cleared with before it is gathered.
    private Raylib_cs.Color? lastBackground;

    private void Gather(Runtime runtime)
    {
        cameras.Clear();
        alone.Clear();
        effects.Clear();
        lines.Clear();
        pointLights.Clear();
        newStatics.Clear();
        cars.Clear();
        player = null;
        sun = null;
        var objects = runtime.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.activeInHierarchy) continue;
            var comps = o.allComponents;
            for (int k = 0; k < comps.Count; k++)
            {
                switch (comps[k])
                {
                    case MeshRenderer r when r.enabled && r.mesh != null && !r.destroyed:
                        var slot = StaticBatcher.SlotOf(r);
                        if (slot?.chunk != null) break;
                        if (r.isStatic && (slot == null || !slot.demoted) && !faded.ContainsKey(r)) newStatics.Add(r);
                        else alone.Add(r);
                        break;
                    case CarParentScript car when car.enabled:
                        cars.Add(o.transform);
                        if (car is not PoliceCar) player ??= o.transform;
                        break;
                    case Camera c when c.enabled:
                        InsertByDepth(c);
                        break;
                    case Light l when l.enabled:
                        if (l.type == LightType.Directional) sun ??= l;
                        else pointLights.Add(l);
                        break;
                    case ParticleEffect p when p.isActiveAndEnabled && p.particleCount > 0:
                        effects.Add(p);
                        break;
                    case LineRenderer line when line.enabled && line.points.Length >= 2:
                        lines.Add(line);
                        break;
                }
            }
        }
    }

    private void InsertByDepth(Camera c)
    {
        var i = cameras.Count;
        cameras.Add(c);
        while (i > 0 && cameras[i - 1].depth > c.depth)
        {
            cameras[i] = cameras[i - 1];
            i--;
        }
        cameras[i] = c;
    }

    private void DrawView(Camera cam)
    {
        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        Raylib.BeginMode3D(ToRaylib(cam));
        Rlgl.PushMatrix();
        Rlgl.Scalef(1f, 1f, -1f);
        // Mirrored, the outside of every face winds the other way: cull the front faces instead.
        Rlgl.SetCullFace(0);

        var lightDir = sun != null ? sun.transform.forward : DefaultSunDirection;
        var lightColor = sun != null ? ToVector(sun.color * sun.intensity) : new Vector4(1f, 1f, 1f, 1f);
        var ambient = ToVector(Light.ambient);
        lit.SetLight(Mirror(Vector3.Normalize(lightDir)), new Vector3(lightColor.X, lightColor.Y, lightColor.Z),
            new Vector3(ambient.X, ambient.Y, ambient.Z));

        view.Set(cam);
        var eye = cam.transform.position;
        chunkOrder.Clear();
        var chunks = statics.allChunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            var g = c.gpu;
            if (g == null || g.cornerCount == 0) continue;
            var seen = view.Classify(c.boundsMin, c.boundsMax);
            if (seen == Seen.No) continue;
            chunkOrder.Add((DistanceToBox(eye, c.boundsMin, c.boundsMax), c, seen == Seen.Whole));
        }
        chunkOrder.Sort(ChunkNearFirst);
        lit.Begin();
        for (int i = 0; i < chunkOrder.Count; i++)
        {
            var (_, chunk, whole) = chunkOrder[i];
            if (lit.Use(chunk.gpu!.flatFaces))
            {
                // Merged chunks carry their colours in the vertices and lie where they are drawn.
                lit.SetObject(Vector4.One, Vector4.One, false);
                lit.SetModel(Matrix4x4.Identity);
            }
            if (!chunk.gpu.Bind()) continue;
            if (whole) DrawCorners(chunk.gpu, 0, chunk.gpu.cornerCount);
            else DrawSeenParts(chunk);
            SendEvery(FlushCorners);
        }

        SortAlone(eye);
        for (int i = 0; i < opaque.Count; i++)
        {
            DrawAlone(opaque[i]);
            SendEvery(FlushCorners);
        }
        // The rest of the opaque scene goes before the shadows and effects are drawn over it.
        SendEvery(1);
        lit.End();

        DrawShadows();
        DrawParticles(cam);
        Rlgl.DrawRenderBatchActive();

        if (seeThrough.Count > 0)
        {
            // Behind one another, see-through things blend far to near and hide nothing from the depth test.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < seeThrough.Count; i++) DrawAlone(seeThrough[i]);
            Rlgl.EnableDepthMask();
        }

        DrawHalos(cam);
        DrawLines(cam);
        Rlgl.DrawRenderBatchActive();

        Rlgl.SetCullFace(1);
        Rlgl.PopMatrix();
        Raylib.EndMode3D();
    }

    /// <summary>The renderers drawn one by one that this view sees: opaque near to far, see-through far to near.</summary>
    private void SortAlone(Vector3 eye)
    {
        opaque.Clear();
        seeThrough.Clear();
        for (int i = 0; i < alone.Count; i++)
        {
            var r = alone[i];
            var world = r.transform.localToWorldMatrix;
            if (!view.SeesBox(r.mesh!.boundsMin, r.mesh.boundsMax, world)) continue;
            var alpha = faded.TryGetValue(r, out var a) ? a : 1f;
            var mat = r.sharedMaterial;
            var distance = Vector3.DistanceSquared(eye, Vector3.Transform((r.mesh.boundsMin + r.mesh.boundsMax) * 0.5f, world));
            var item = new Item(r, world, distance, alpha);
            if (alpha < 1f || (mat != null && mat.color.a < 1f)) seeThrough.Add(item);
            else opaque.Add(item);
        }
        opaque.Sort(NearFirst);
        seeThrough.Sort(FarFirst);
    }

    private static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max) =>
        Vector3.DistanceSquared(p, Vector3.Clamp(p, min, max));

    private void DrawAlone(in Item item)
    {
        var r = item.renderer;
        var world = item.world;
        var gpu = GpuMesh.Of(r.mesh!);
        if (gpu.vertexCount == 0) return;
        var mat = r.sharedMaterial;
        var color = mat != null ? ToVector(mat.color) : Vector4.One;
        color.W *= item.alpha;
        var emission = mat != null ? ToVector(mat.emission) : Vector4.Zero;
        lit.Use(gpu.flatFaces);
        lit.SetObject(color, emission, mat?.unlit == true);
        var mirrored = world.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(1);
        // Raylib's matrices are the transpose of System.Numerics' row-vector ones.
        lit.SetModel(Matrix4x4.Transpose(world));
        if (gpu.Bind()) DrawCorners(gpu, 0, gpu.cornerCount);
        if (mirrored) Rlgl.SetCullFace(0);
    }

    /// <summary>Invisible parts shorter than this many corners are drawn through rather than split around: a draw call costs more.</summary>
    internal const int PartGap = 96;

    private readonly List<(int first, int count)> runs = new();

    /// <summary>Draws the parts of a chunk the view sees, in as few runs as their order allows.</summary>
    private void DrawSeenParts(StaticBatcher.Chunk chunk)
    {
        SeenRuns(chunk.parts, view, runs);
        for (int i = 0; i < runs.Count; i++) DrawCorners(chunk.gpu!, runs[i].first, runs[i].count);
    }

    /// <summary>
    /// The runs of corners to draw for the parts (in corner order) that the view sees: neighbours
    /// join into one run, and so do runs parted by less than <see cref="PartGap"/> unseen corners.
    /// </summary>
    internal static void SeenRuns(List<StaticBatcher.Part> parts, in ViewVolume view, List<(int first, int count)> runs)
    {
        runs.Clear();
        int runFirst = -1, runEnd = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (view.Classify(p.boundsMin, p.boundsMax) == Seen.No) continue;
            if (runFirst >= 0 && p.first - runEnd <= PartGap)
            {
                runEnd = p.first + p.count;
                continue;
            }
            if (runFirst >= 0) runs.Add((runFirst, runEnd - runFirst));
            runFirst = p.first;
            runEnd = p.first + p.count;
        }
        if (runFirst >= 0) runs.Add((runFirst, runEnd - runFirst));
    }

    /// <summary>
    /// About a fifth of a big stage's opaque corners: each flush lets the rasteriser start on what is
    /// sent while the rest follows; many more flushes cost more in the driver than they overlap.
    /// </summary>
    private const int FlushCorners = 4000;

    /// <summary>The first flush comes sooner, after the nearest chunk or so: until then the rasteriser has nothing to do.</summary>
    private const int FirstFlushCorners = 1000;

    private int cornersSent;

    /// <summary>Flushes once this many corners have gone to GL since the last flush (the opaque scene is drawn straight through GL).</summary>
    private void SendEvery(int corners)
    {
        if (cornersSent == 0) corners = Math.Min(corners, FirstFlushCorners);
        if (verticesDrawn - cornersSent < corners) return;
        GlCalls.FlushSent();
        cornersSent = verticesDrawn;
    }

    private void DrawCorners(GpuMesh gpu, int first, int count)
    {
        gpu.DrawCorners(first, count);
        drawCalls++;
        verticesDrawn += count;
    }

    // ---- what stands between the camera and the car -----------------------------------------------

    /// <summary>
    /// Finds what stands between the main camera and the player's car and fades it; what no longer
    /// does comes back to full opacity and then (when static) to its chunk.
    /// </summary>
    private void UpdateFades()
    {
        inTheWay.Clear();
        var cam = MainCamera();
        if (cam != null && player != null && player.gameObject.activeInHierarchy)
        {
            var eye = cam.transform.position;
            var (carMin, carMax) = CarBounds(player);
            var centre = (carMin + carMax) * 0.5f;
            var top = new Vector3(centre.X, carMax.Y, centre.Z);
            FindInTheWay(eye, centre);
            FindInTheWay(eye, top);
        }
        foreach (var r in inTheWay)
        {
            if (faded.ContainsKey(r)) continue;
            faded[r] = 1f;
            var slot = StaticBatcher.SlotOf(r);
            if (slot?.chunk != null)
            {
                statics.Release(slot);
                alone.Add(r);
            }
        }
        fadeDone.Clear();
        foreach (var (r, alpha) in faded)
        {
            if (r.destroyed || !r.gameObject.activeInHierarchy) { fadeDone.Add(r); continue; }
            var inWay = inTheWay.Contains(r);
            if (!inWay && alpha >= 1f) fadeDone.Add(r);
        }
        foreach (var r in fadeDone) faded.Remove(r);
        foreach (var r in inTheWay)
            faded[r] = MathF.Max(FadedAlpha, faded[r] - FadeStep);
        fadeDone.Clear();
        foreach (var (r, alpha) in faded)
            if (!inTheWay.Contains(r)) fadeDone.Add(r);
        foreach (var r in fadeDone) faded[r] = MathF.Min(1f, faded[r] + FadeStep);
    }

    private Camera? MainCamera()
    {
        for (int i = cameras.Count - 1; i >= 0; i--)
            if (cameras[i].gameObject.tag == Platform.Tags.MainCamera) return cameras[i];
        return cameras.Count > 0 ? cameras[^1] : null;
    }

    /// <summary>Adds the renderers (not of a car) whose boxes the segment from the eye to the point crosses before reaching it.</summary>
    private void FindInTheWay(Vector3 eye, Vector3 target)
    {
        // The last stretch is the car's own surroundings (the road under it, what it is hitting).
        const float reach = 0.92f;
        var chunks = statics.allChunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (!SegmentHitsBox(eye, target, reach, c.boundsMin, c.boundsMax)) continue;
            var members = c.members;
            for (int k = 0; k < members.Count; k++)
                if (SegmentHitsBox(eye, target, reach, members[k].boundsMin, members[k].boundsMax) && IsProp(members[k].renderer))
                    inTheWay.Add(members[k].renderer);
        }
        for (int i = 0; i < alone.Count; i++)
        {
            var r = alone[i];
            var (min, max) = StaticBatcher.WorldBounds(r.mesh!.boundsMin, r.mesh.boundsMax, r.transform.localToWorldMatrix);
            if (SegmentHitsBox(eye, target, reach, min, max) && IsProp(r)) inTheWay.Add(r);
        }
    }

    /// <summary>
    /// A building or a prop (whole or smashed): only those fade. The island, its ground and roads lie
    /// under the car, though their boxes may reach across the line to it.
    /// </summary>
    internal static bool IsProp(MeshRenderer r)
    {
        var tag = r.transform.root.gameObject.tag;
        return tag == Game.Tags.Building || tag == Game.Tags.Environment;
    }

    /// <summary>True when the segment a→b meets the box within the first <paramref name="reach"/> of its length.</summary>
    internal static bool SegmentHitsBox(Vector3 a, Vector3 b, float reach, Vector3 min, Vector3 max)
    {
        var d = b - a;
        float t0 = 0f, t1 = reach;
        for (int axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            var dir = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            var hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(dir) < 1e-8f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var ta = (lo - o) / dir;
            var tb = (hi - o) / dir;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>The world box around a car's renderers.</summary>
    private static (Vector3 min, Vector3 max) CarBounds(Transform car)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        AddBounds(car, ref lo, ref hi);
        if (lo.X > hi.X) return (car.position - Vector3.One, car.position + Vector3.One);
        return (lo, hi);
    }

    private static void AddBounds(Transform t, ref Vector3 lo, ref Vector3 hi)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var r = t.gameObject.GetComponent<MeshRenderer>();
        if (r != null && r.enabled && r.mesh != null)
        {
            var (min, max) = StaticBatcher.WorldBounds(r.mesh.boundsMin, r.mesh.boundsMax, t.localToWorldMatrix);
            lo = Vector3.Min(lo, min);
            hi = Vector3.Max(hi, max);
        }
        for (int i = 0; i < t.childCount; i++) AddBounds(t.GetChild(i), ref lo, ref hi);
    }

    // ---- soft shadows under the cars --------------------------------------------------------------

    private const int ShadowSegments = 24;
    private const float ShadowDarkness = 0.5f;
    /// <summary>Above this height over the ground a car casts no shadow; below it the shadow darkens as it nears.</summary>
    private const float ShadowFadeHeight = 12f;

    /// <summary>Where the shadow starts to soften, as a fraction of its radius.</summary>
    private const float ShadowCore = 0.55f;

    /// <summary>A flat unit disc facing up: dark out to its core, then softening to clear at the rim (the vertex alpha).</summary>
    private static readonly Lazy<Platform.Mesh> ShadowDisc = new(() =>
    {
        // The centre, then a ring at the core, then a ring at the rim.
        var n = ShadowSegments;
        var vertices = new Vector3[1 + 2 * n];
        var colors = new Color[vertices.Length];
        var normals = new Vector3[vertices.Length];
        var triangles = new List<int>(n * 9);
        for (int i = 0; i < vertices.Length; i++) normals[i] = Vector3.UnitY;
        colors[0] = new Color(0f, 0f, 0f, 1f);
        for (int s = 0; s < n; s++)
        {
            var a = MathF.PI * 2f * s / n;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            vertices[1 + s] = d * ShadowCore;
            colors[1 + s] = new Color(0f, 0f, 0f, 1f);
            vertices[1 + n + s] = d;
            colors[1 + n + s] = new Color(0f, 0f, 0f, 0f);
            var next = (s + 1) % n;
            triangles.AddRange([0, 1 + s, 1 + next]);
            triangles.AddRange([1 + s, 1 + n + s, 1 + n + next]);
            triangles.AddRange([1 + s, 1 + n + next, 1 + next]);
        }
        return new Platform.Mesh
        {
            name = "car shadow",
            vertices = vertices,
            colors = colors,
            normals = normals,
            triangles = triangles.ToArray(),
            boundsMin = new Vector3(-1f, 0f, -1f),
            boundsMax = new Vector3(1f, 0f, 1f),
        };
    });

    private void DrawShadows()
    {
        if (cars.Count == 0) return;
        var disc = GpuMesh.Of(ShadowDisc.Value);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        lit.Begin();
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (!car.gameObject.activeInHierarchy) continue;
            var (min, max) = CarBounds(car);
            var centre = (min + max) * 0.5f;
            // On the island's ground (the renderer reads no physics: a query would push pending poses early).
            const float groundY = 0f;
            var height = MathF.Max(0f, min.Y - groundY);
            var strength = ShadowDarkness * Math.Clamp(1f - height / ShadowFadeHeight, 0f, 1f);
            if (strength <= 0.01f) continue;
            // An ellipse along the car's own axes, a little larger than its footprint.
            var right = car.right;
            right.Y = 0f;
            right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
            var side = new Vector3(-right.Z, 0f, right.X);
            var extent = max - min;
            var length = MathF.Max(extent.X, extent.Z) * 0.5f * 1.2f;
            var width = MathF.Min(extent.X, extent.Z) * 0.5f * 1.3f;
            var world = new Matrix4x4(
                right.X * length, 0f, right.Z * length, 0f,
                0f, 1f, 0f, 0f,
                side.X * width, 0f, side.Z * width, 0f,
                centre.X, groundY + 0.05f, centre.Z, 1f);
            lit.Use(disc.flatFaces);
            lit.SetObject(new Vector4(1f, 1f, 1f, strength), Vector4.Zero, true);
            lit.SetModel(Matrix4x4.Transpose(world));
            if (disc.Bind()) DrawCorners(disc, 0, disc.cornerCount);
        }
        lit.End();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private ViewVolume view;

    /// <summary>How much of a box a view sees.</summary>
    internal enum Seen { No, Part, Whole }

    /// <summary>
    /// What a camera sees, for skipping draws that cannot show (Raylib culls nothing itself): a box
    /// is out when all its corners lie beyond one side of the view.
    /// </summary>
    internal struct ViewVolume
    {
        private Vector3 eye;
        private Quaternion toCamera;
        private float tanX, tanY, near, far;

        public void Set(Camera cam)
        {
            eye = cam.transform.position;
            toCamera = Quaternion.Inverse(cam.transform.rotation);
            tanY = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
            tanX = tanY * cam.aspect;
            near = cam.nearClipPlane;
            far = cam.farClipPlane;
        }

        /// <summary>Whether a box in the world is out of the view, partly in it or wholly inside.</summary>
        public readonly Seen Classify(Vector3 min, Vector3 max)
        {
            // One bit per side of the view that a corner lies beyond: a side every corner is beyond hides
            // the box; no corner beyond any side puts it wholly inside.
            var allOut = 0x3F;
            var anyOut = 0;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var bits = Outside(Vector3.Transform(corner - eye, toCamera));
                allOut &= bits;
                anyOut |= bits;
            }
            return allOut != 0 ? Seen.No : anyOut == 0 ? Seen.Whole : Seen.Part;
        }

        private readonly int Outside(Vector3 p)
        {
            var bits = 0;
            if (p.Z < near) bits |= 1;
            if (p.Z > far) bits |= 2;
            if (p.X > p.Z * tanX) bits |= 4;
            if (p.X < -p.Z * tanX) bits |= 8;
            if (p.Y > p.Z * tanY) bits |= 16;
            if (p.Y < -p.Z * tanY) bits |= 32;
            return bits;
        }

        public readonly bool SeesBox(Vector3 min, Vector3 max, Matrix4x4 world)
        {
            // One bit per side of the view that a corner lies beyond; a side every corner is beyond hides the box.
            var outside = 0x3F;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                outside &= Outside(Vector3.Transform(Vector3.Transform(corner, world) - eye, toCamera));
                if (outside == 0) return true;
            }
            return false;
        }
    }

    // ---- particles: small cubes through the immediate batch ---------------------------------------

    private static readonly Vector3[] CubeCorners =
    {
        // Each face a-b-c-d with (b − a) × (c − a) pointing out, as the mesh builder makes boxes.
        new(-1, 1, -1), new(-1, 1, 1), new(1, 1, 1), new(1, 1, -1),
        new(-1, -1, -1), new(1, -1, -1), new(1, -1, 1), new(-1, -1, 1),
        new(1, -1, -1), new(1, 1, -1), new(1, 1, 1), new(1, -1, 1),
        new(-1, -1, -1), new(-1, -1, 1), new(-1, 1, 1), new(-1, 1, -1),
        new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1),
        new(-1, -1, -1), new(-1, 1, -1), new(1, 1, -1), new(1, -1, -1),
    };

    private static readonly Vector3[] CubeNormals =
    {
        Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ,
    };

    private readonly float[] faceShade = new float[6];

    private void DrawParticles(Camera cam)
    {
        if (effects.Count == 0) return;
        var lightDir = sun != null ? Vector3.Normalize(sun.transform.forward) : DefaultSunDirection;
        var lightStrength = sun != null ? sun.intensity : 1f;
        var amb = Light.ambient;
        var ambient = (amb.r + amb.g + amb.b) / 3f;
        for (int f = 0; f < 6; f++)
            faceShade[f] = Math.Clamp(ambient + lightStrength * MathF.Max(0f, -Vector3.Dot(CubeNormals[f], lightDir)), 0f, 1f);

        Rlgl.Begin(RlQuads);
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            var endSize = fx.endSize;
            var span = fx.liveParticles;
            for (int i = 0; i < span.Length; i++)
            {
                ref readonly var p = ref span[i];
                var half = p.SizeAt(endSize) * 0.5f;
                if (half <= 0f) continue;
                for (int f = 0; f < 6; f++)
                {
                    var shade = fx.unlit ? 1f : faceShade[f];
                    var c = p.color;
                    Rlgl.Color4ub(ToByte(c.r * shade), ToByte(c.g * shade), ToByte(c.b * shade), ToByte(c.a));
                    for (int k = 0; k < 4; k++)
                    {
                        var v = p.position + CubeCorners[f * 4 + k] * half;
                        Rlgl.Vertex3f(v.X, v.Y, v.Z);
                    }
                }
            }
        }
        Rlgl.End();
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ---- point-light halos --------------------------------------------------------------------------

    private const int HaloSegments = 20;

    private void DrawHalos(Camera cam)
    {
        if (pointLights.Count == 0) return;
        var right = cam.transform.right;
        var up = cam.transform.up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.Begin(RlTriangles);
        foreach (var l in pointLights)
        {
            var centre = l.transform.position;
            var c = l.color;
            var k = Math.Clamp(l.intensity, 0f, 4f) * 0.6f;
            var inner = new Raylib_cs.Color(ToByte(c.r * k), ToByte(c.g * k), ToByte(c.b * k), (byte)255);
            for (int s = 0; s < HaloSegments; s++)
            {
                var a0 = MathF.PI * 2f * s / HaloSegments;
                var a1 = MathF.PI * 2f * (s + 1) / HaloSegments;
                var p0 = centre + (right * MathF.Cos(a0) + up * MathF.Sin(a0)) * l.range;
                var p1 = centre + (right * MathF.Cos(a1) + up * MathF.Sin(a1)) * l.range;
                Rlgl.Color4ub(inner.R, inner.G, inner.B, 255);
                Rlgl.Vertex3f(centre.X, centre.Y, centre.Z);
                Rlgl.Color4ub(0, 0, 0, 0);
                Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
                Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
            }
        }
        Rlgl.End();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // ---- lines: camera-facing ribbons ---------------------------------------------------------------

    private void DrawLines(Camera cam)
    {
        if (lines.Count == 0) return;
        var eye = cam.transform.position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(RlQuads);
        foreach (var line in lines)
        {
            var mat = line.material;
            var c = mat.HasProperty(Platform.Material.TintProperty) ? mat.GetColor(Platform.Material.TintProperty) : mat.color;
            Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
            var pts = line.points;
            var toWorld = line.useWorldSpace ? Matrix4x4.Identity : line.transform.localToWorldMatrix;
            var n = line.loop ? pts.Length : pts.Length - 1;
            var half = MathF.Max(line.width, 0.001f) * 0.5f;
            for (int i = 0; i < n; i++)
            {
                var a = Vector3.Transform(pts[i], toWorld);
                var b = Vector3.Transform(pts[(i + 1) % pts.Length], toWorld);
                var d = b - a;
                var side = Vector3.Cross(d, (a + b) * 0.5f - eye);
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side) * half;
                Rlgl.Vertex3f(a.X - side.X, a.Y - side.Y, a.Z - side.Z);
                Rlgl.Vertex3f(a.X + side.X, a.Y + side.Y, a.Z + side.Z);
                Rlgl.Vertex3f(b.X + side.X, b.Y + side.Y, b.Z + side.Z);
                Rlgl.Vertex3f(b.X - side.X, b.Y - side.Y, b.Z - side.Z);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        statics.Dispose();
        lit.Dispose();
    }
}
