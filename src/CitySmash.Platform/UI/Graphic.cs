namespace CitySmash.Platform;

/// <summary>
/// Something a canvas draws: an image or a text, with a colour. A graphic that is a
/// <see cref="raycastTarget"/> catches the pointer (it blocks the controls under it even when
/// fully transparent); the control it belongs to is the nearest button on it or above it.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    public bool enabled = true;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? throw new InvalidOperationException("graphic without a rect");

    public bool isActiveAndEnabled => enabled && !destroyed && owner != null && owner.activeInHierarchy;

    /// <summary>The canvas the graphic is drawn on, or null when it is not under one.</summary>
    public Canvas? canvas => owner?.GetComponentInParent<Canvas>();

    /// <summary>The colour as drawn: its alpha multiplied by the alpha of every canvas group above it.</summary>
    public Color drawnColor
    {
        get
        {
            var a = color.a;
            for (var t = owner?.transform; t != null; t = t.parent)
            {
                var g = t.gameObject.GetComponent<CanvasGroup>();
                if (g != null) a *= g.alpha;
            }
            return color.WithAlpha(a);
        }
    }

    internal override void OnAttached()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }
}
