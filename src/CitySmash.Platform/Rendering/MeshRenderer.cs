namespace CitySmash.Platform;

/// <summary>
/// Draws a mesh at the object's transform. <see cref="sharedMaterial"/> is shared with every copy of
/// a template; <see cref="material"/> gives the object its own instance (copied on first access).
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    private Material? shared;
    private Material? own;

    /// <summary>Static renderers are batched by the host (road tiles, standing props); they may still be moved or removed.</summary>
    public bool isStatic;

    public bool enabled = true;

    public Material? sharedMaterial
    {
        get => own ?? shared;
        set { shared = value; own = null; }
    }

    /// <summary>This object's own material instance.</summary>
    public Material material
    {
        get
        {
            if (own != null) return own;
            own = shared != null ? new Material(shared) : new Material();
            return own;
        }
        set { own = value; }
    }

    /// <summary>True once the object has its own material instance.</summary>
    public bool hasOwnMaterial => own != null;

    internal override void OnCloned(Component source)
    {
        // A copy shares the template's material until it asks for its own.
        var src = (MeshRenderer)source;
        shared = src.own ?? src.shared;
        own = null;
    }

    /// <summary>Host data (a batch slot) kept with the renderer.</summary>
    public object? hostData { get; set; }
}
