namespace CitySmash.Platform;

/// <summary>
/// A perspective camera: it looks along its transform's +Z with +Y up and +X to the screen's right.
/// <see cref="WorldToScreenPoint"/> is the same projection the host draws with.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public bool enabled = true;
    /// <summary>Higher depth draws later (on top).</summary>
    public float depth;

    /// <summary>The first active camera on an object tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var o in Runtime.Current.FindByTag(Tags.MainCamera))
            {
                var c = o.GetComponent<Camera>();
                if (c != null && c.enabled) return c;
            }
            return null;
        }
    }

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>
    /// Pixels from the bottom-left of the screen; z is the depth in world units along the view
    /// direction (negative behind the camera).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        var z = local.Z;
        var tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var div = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        var ndcX = local.X / (div * tanHalf * aspect);
        var ndcY = local.Y / (div * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * pixelWidth, (ndcY + 1f) * 0.5f * pixelHeight, z);
    }

    /// <summary>The world-space ray through a screen point (pixels from the bottom-left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var ndcX = screen.X / pixelWidth * 2f - 1f;
        var ndcY = screen.Y / pixelHeight * 2f - 1f;
        var dir = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        return (transform.position, Vector3.Normalize(Vector3.Transform(dir, transform.rotation)));
    }
}
