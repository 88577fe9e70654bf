namespace CitySmash.Platform;

/// <summary>
/// Draws a mesh at the object's transform. <see cref="sharedMaterial"/> is shared with every copy of
/// a template; <see cref="material"/> gives the object its own instance (copied on first access).
/// </summary>
public sealed class MeshRenderer : Component
{
    private Mesh? meshDrawn;
    private Material? shared;
    private Material? own;
    private bool isStaticFlag;
    private bool enabledFlag = true;
    private IRendererWatcher? watching;

    public Mesh? mesh
    {
        get => meshDrawn;
        set
        {
            if (ReferenceEquals(value, meshDrawn)) return;
            meshDrawn = value;
            Changed();
        }
    }

    /// <summary>Static renderers are batched by the host (road tiles, standing props); they may still be moved or removed.</summary>
    public bool isStatic
    {
        get => isStaticFlag;
        set => SetFlag(ref isStaticFlag, value);
    }

    public bool enabled
    {
        get => enabledFlag;
        set => SetFlag(ref enabledFlag, value);
    }

    private void SetFlag(ref bool flag, bool value)
    {
        if (flag == value) return;
        flag = value;
        Changed();
    }

    public Material? sharedMaterial
    {
        get => own ?? shared;
        set
        {
            shared = value;
            own = null;
            Changed();
        }
    }

    /// <summary>This object's own material instance.</summary>
    public Material material
    {
        get
        {
            if (own != null) return own;
            own = shared != null ? new Material(shared) : new Material();
            Changed();
            return own;
        }
        set
        {
            own = value;
            Changed();
        }
    }

    /// <summary>True once the object has its own material instance.</summary>
    public bool hasOwnMaterial => own != null;

    /// <summary>
    /// Who is told when this renderer may have changed where or how it is drawn (see
    /// <see cref="IRendererWatcher"/>); null when nobody watches. The renderer must be on an object.
    /// </summary>
    public IRendererWatcher? watcher
    {
        get => watching;
        set
        {
            if ((watching == null) != (value == null)) transform.watchedRenderers += value == null ? -1 : 1;
            watching = value;
        }
    }

    internal void Changed() => watching?.RendererChanged(this);

    internal override void OnCloned(Component source)
    {
        // A copy shares the template's material until it asks for its own.
        var src = (MeshRenderer)source;
        shared = src.own ?? src.shared;
        own = null;
        // Whoever watches the source has not seen the copy.
        watching = null;
    }

    internal override void OnActiveChanged(bool active) => Changed();

    internal override void OnDetached() => Changed();

    /// <summary>Host data (a batch slot) kept with the renderer.</summary>
    public object? hostData { get; set; }
}
