namespace CitySmash.Platform;

/// <summary>
/// A screen overlay that holds UI elements: its rectangle covers the window, with the origin of the
/// screen at the bottom-left. World coordinates under a canvas are screen pixels: the canvas's
/// transform sits at the window's centre, scaled by <see cref="scaleFactor"/>, so an element's
/// <c>transform.position</c> is its pivot's screen point. Canvases with a higher
/// <see cref="sortingOrder"/> draw over (and catch the pointer before) lower ones; among equal
/// orders the later made is on top. A canvas is a root object (or the child of an object that
/// stays at the origin unscaled, such as a kept manager).
/// </summary>
/// <remarks>
/// By default the canvas matches the height of a 1280 × 720 reference: in a 1920 × 1080 window one
/// canvas unit is 1.5 pixels and the canvas is 1280 units wide, in a 1000 × 1000 window it is
/// 720 × 720 units. The canvas follows <see cref="Runtime.screenWidth"/> and
/// <see cref="Runtime.screenHeight"/>, which the host sets; it re-lays its elements out when they
/// change (checked at the input step of each frame).
/// </remarks>
public sealed class Canvas : Component
{
    private int order;
    private float appliedWidth = -1, appliedHeight = -1, appliedScale = -1;
    internal long sequence;

    public int sortingOrder
    {
        get => order;
        set
        {
            if (order == value) return;
            order = value;
            owner?.runtime?.ui.MarkCanvasOrderChanged();
        }
    }

    public CanvasScaleMode scaleMode = CanvasScaleMode.MatchHeight;
    public Vector2 referenceResolution = new(1280f, 720f);
    public float constantScaleFactor = 1f;
    public bool enabled = true;

    /// <summary>
    /// A screen over the game (a dialog, a board): while it shows, the bound keys work only the
    /// controls on it and on canvases above it, as the pointer only reaches what lies on top.
    /// </summary>
    public bool modal;

    /// <summary>Pixels per canvas unit.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>The window size in pixels that the canvas is laid out for.</summary>
    public Vector2 screenSize => new(Math.Max(appliedWidth, 0), Math.Max(appliedHeight, 0));

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 size => rectTransform.rect.size;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? throw new InvalidOperationException("canvas without a rect");

    public bool isActiveAndEnabled => enabled && !destroyed && owner != null && owner.activeInHierarchy;

    internal override void OnAttached()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
        var rt = gameObject.runtime;
        if (rt == null) return;
        rt.ui.Register(this);
        SetScreenSize(rt.screenWidth, rt.screenHeight);
    }

    internal override void OnDetached() => owner?.runtime?.ui.Unregister(this);

    internal override void OnCloned(Component source)
    {
        appliedWidth = appliedHeight = appliedScale = -1;
    }

    /// <summary>Lays the canvas out for a window of this many pixels (the runtime does this from its screen size).</summary>
    public void SetScreenSize(float width, float height)
    {
        width = Math.Max(width, 1f);
        height = Math.Max(height, 1f);
        var scale = scaleMode switch
        {
            CanvasScaleMode.MatchHeight => height / Math.Max(referenceResolution.Y, 1f),
            CanvasScaleMode.MatchWidth => width / Math.Max(referenceResolution.X, 1f),
            _ => constantScaleFactor > 0f ? constantScaleFactor : 1f,
        };
        scale *= owner?.runtime?.ui.uiScale ?? 1f;
        if (width == appliedWidth && height == appliedHeight && scale == appliedScale) return;
        appliedWidth = width;
        appliedHeight = height;
        appliedScale = scale;
        scaleFactor = scale;
        var t = transform;
        t.localPosition = new Vector3(width / 2f, height / 2f, 0f);
        t.localScale = new Vector3(scale, scale, 1f);
        var r = rectTransform;
        r.anchorMin = r.anchorMax = r.pivot = new Vector2(0.5f, 0.5f);
        r.sizeDelta = new Vector2(width / scale, height / scale);
    }

    /// <summary>A screen point in pixels as canvas units from the canvas's lower-left corner.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint) => screenPoint / scaleFactor;
}
