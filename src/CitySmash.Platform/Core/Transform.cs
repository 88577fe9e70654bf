namespace CitySmash.Platform;

/// <summary>
/// Position, rotation and scale of an object, and its place in the hierarchy. Angles are degrees;
/// Euler angles are applied z, then x, then y and read back each in [0, 360). +X is the nose axis
/// of a car (<see cref="right"/>), +Y is up, +Z is <see cref="forward"/>.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;

    internal Transform? parentTransform;
    internal readonly List<Transform> children = new();

    // Cached world pose; rebuilt when dirty.
    private bool worldDirty = true;
    private Matrix4x4 worldMatrix;
    private Quaternion worldRot;

    /// <summary>Counts writes to the pose by scripts, so physics can tell a teleport from its own write-back.</summary>
    internal int poseVersion;

    /// <summary>
    /// Renderers on this object that a host watches. While there are any, the write that makes the
    /// world pose stale (by a script, by physics or through an ancestor) tells them: a clean pose
    /// turning dirty is the one moment every such change passes through, and a dirty pose's
    /// descendants are all dirty already.
    /// </summary>
    internal int watchedRenderers;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>The direct child with this name, or a path "a/b" of names; null when there is none.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (parentTransform == null) return;
        parentTransform.children.Remove(this);
        parentTransform.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (parentTransform == null) return;
        parentTransform.children.Remove(this);
        parentTransform.children.Insert(0, this);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentTransform)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parentTransform) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException("an object cannot become a child of its own descendant");
        var wasActive = gameObject.activeInHierarchy;
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        gameObject.OnParentChanged();
        if (worldPositionStays)
        {
            localPos = newParent == null ? wp : newParent.InverseTransformPoint(wp);
            localRot = newParent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        Touch();
        var isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive) gameObject.PropagateActive(isActive);
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    // ---- local pose ---------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; Touch(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; Touch(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(localRot);
        set => localRotation = Rotations.Euler(value);
    }

    // ---- world pose ---------------------------------------------------------------------------

    public Vector3 position
    {
        get
        {
            if (parentTransform == null) return localPos;
            Refresh();
            return worldMatrix.Translation;
        }
        set
        {
            localPos = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
            Touch();
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (parentTransform == null) return localRot;
            Refresh();
            return worldRot;
        }
        set
        {
            localRot = parentTransform == null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * value);
            Touch();
        }
    }

    public Vector3 eulerAngles
    {
        get
        {
            // A car reads its angles several times a frame between two turns: the same rotation, bit
            // for bit, gives the same angles without the trigonometry again.
            var q = rotation;
            if (eulerKnown && SameBits(q, eulerOf)) return eulerCache;
            eulerCache = Rotations.ToEuler(q);
            eulerOf = q;
            eulerKnown = true;
            return eulerCache;
        }
        set => rotation = Rotations.Euler(value);
    }

    private bool eulerKnown;
    private Quaternion eulerOf;
    private Vector3 eulerCache;

    // Bits, not values: −0 and +0 are equal but may give different angles.
    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>The world scale, ignoring skew.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentTransform; p != null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    /// <summary>The world +X axis of the object (a car's nose axis).</summary>
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    /// <summary>Local to world, in System.Numerics' row-vector layout (point × matrix).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Turns by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(float x, float y, float z) => localRotation = localRot * Rotations.Euler(x, y, z);

    /// <summary>Turns by an angle in degrees about a world axis.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    /// <summary>Points +Z at a world point with +Y toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - position;
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Rotations.LookRotation(d, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    /// <summary>Sets position and rotation in one write.</summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    // ---- internals ------------------------------------------------------------------------------

    /// <summary>Written by physics: the body's pose, without counting as a script teleport.</summary>
    internal void SetWorldPoseFromPhysics(Vector3 p, Quaternion r)
    {
        var v = poseVersion;
        position = p;
        rotation = r;
        poseVersion = v;
    }

    internal void CopyLocalFrom(Transform src)
    {
        localPos = src.localPos;
        localRot = src.localRot;
        localScl = src.localScl;
        Touch();
    }

    private void Touch()
    {
        poseVersion++;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (!worldDirty && watchedRenderers > 0) TellWatchers();
        worldDirty = true;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.worldDirty) c.MarkDirty();
            c.poseVersion++;
        }
    }

    private void TellWatchers()
    {
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer r) r.Changed();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform == null)
        {
            worldMatrix = local;
            worldRot = localRot;
        }
        else
        {
            worldMatrix = local * parentTransform.localToWorldMatrix;
            worldRot = Quaternion.Normalize(parentTransform.rotation * localRot);
        }
        worldDirty = false;
    }
}
