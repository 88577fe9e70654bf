namespace CitySmash.Platform;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle: anchors (fractions of the parent's
/// rectangle), a pivot (a fraction of its own), an anchored position and a size delta, all in
/// canvas units. The element's transform carries the rest: its local position is the pivot's place
/// relative to the parent's pivot, its local scale scales around the pivot and its z rotation turns
/// it, so transform tweens work on UI elements as they do on anything else.
/// </summary>
/// <remarks>
/// The anchored position is the pivot's offset from the anchor point, the point of the parent's
/// rectangle at lerp(anchorMin, anchorMax, pivot); it is read from and written to the transform's
/// local position. When a rectangle changes size (its own values change, or the canvas follows the
/// window), the children's local positions move so that their anchored positions stay the same:
/// that is how a layout follows the window. A rectangle that changes size because it was moved to
/// another parent does not move its children.
/// </remarks>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    private Vector2 anchorMinValue = Middle;
    private Vector2 anchorMaxValue = Middle;
    private Vector2 pivotValue = Middle;
    private Vector2 sizeDeltaValue = new(100f, 100f);

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => ChangeLayout(ref anchorMinValue, value);
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => ChangeLayout(ref anchorMaxValue, value);
    }

    /// <summary>The point of the rectangle (as fractions of its size) it is placed, scaled and turned by.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set => ChangeLayout(ref pivotValue, value);
    }

    /// <summary>The size in canvas units, less the anchors' share of the parent's size.</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => ChangeLayout(ref sizeDeltaValue, value);
    }

    /// <summary>The pivot's offset from the anchor point, in the parent's canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get => AnchoredPositionIn(ParentRect());
        set => SetAnchoredPositionIn(ParentRect(), value);
    }

    /// <summary>The rectangle of the parent element, or null for a root (a canvas).</summary>
    public RectTransform? parentRect => owner?.transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The rectangle in its own canvas units, relative to its pivot.</summary>
    public Rect rect => RectFor(ParentRect()?.size ?? Vector2.Zero);

    /// <summary>The pivot's screen point (pixels from the bottom-left).</summary>
    public Vector2 screenPosition
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>
    /// The four corners on the screen in pixels: lower left, upper left, upper right, lower right
    /// (scaled and turned with the element and its parents).
    /// </summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = ToScreen(m, r.xMin, r.yMin);
        corners[1] = ToScreen(m, r.xMin, r.yMax);
        corners[2] = ToScreen(m, r.xMax, r.yMax);
        corners[3] = ToScreen(m, r.xMax, r.yMin);
    }

    /// <summary>The bounding box of the element on the screen, in pixels from the bottom-left.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.MinMax(min, max);
    }

    /// <summary>Pixels per own unit along the element's x and y (canvas scale times every local scale on the way), for text sizes and line widths.</summary>
    public Vector2 GetScreenScale()
    {
        var m = transform.localToWorldMatrix;
        return new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
    }

    /// <summary>The element's turn on the screen in degrees, counter-clockwise.</summary>
    public float GetScreenAngle()
    {
        var m = transform.localToWorldMatrix;
        return MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
    }

    /// <summary>The screen point in this element's own units, relative to its pivot; false when the element is squashed flat.</summary>
    public bool ScreenToLocalPoint(Vector2 screenPoint, out Vector2 local)
    {
        // The element lies in its local z = 0 plane, so the flat part of the matrix is all that matters
        // (a z scale of 0, as the siren indicator uses, leaves it invertible).
        var m = transform.localToWorldMatrix;
        var det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        var dx = screenPoint.X - m.M41;
        var dy = screenPoint.Y - m.M42;
        local = new Vector2((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det);
        return true;
    }

    /// <summary>True when the screen point falls on the element's (turned and scaled) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenToLocalPoint(screenPoint, out var local) && rect.Contains(local);

    private static Vector2 ToScreen(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    // ---- layout ---------------------------------------------------------------------------------

    private Rect? ParentRect() => parentRect?.rect;

    internal Rect RectFor(Vector2 parentSize)
    {
        var size = parentSize * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
        return new Rect(-pivotValue * size, size);
    }

    /// <summary>Where the anchor point lies relative to the parent's pivot.</summary>
    private Vector2 AnchorPointIn(Rect? parent)
    {
        if (parent is not { } r) return Vector2.Zero;
        return r.min + r.size * Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue);
    }

    private Vector2 AnchoredPositionIn(Rect? parent)
    {
        var p = transform.localPosition;
        return new Vector2(p.X, p.Y) - AnchorPointIn(parent);
    }

    private void SetAnchoredPositionIn(Rect? parent, Vector2 value)
    {
        var at = value + AnchorPointIn(parent);
        var p = transform.localPosition;
        if (p.X != at.X || p.Y != at.Y) transform.localPosition = new Vector3(at.X, at.Y, p.Z);
    }

    private void ChangeLayout(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        var parent = ParentRect();
        var parentSize = parent?.size ?? Vector2.Zero;
        var kept = AnchoredPositionIn(parent);
        var before = RectFor(parentSize);
        field = value;
        SetAnchoredPositionIn(parent, kept);
        var after = RectFor(parentSize);
        if (before != after) MoveChildren(before, after);
    }

    /// <summary>Keeps the children's anchored positions while this rectangle goes from one shape to another.</summary>
    internal void MoveChildren(Rect before, Rect after)
    {
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].gameObject.GetComponent<RectTransform>();
            if (child == null) continue;
            var shift = child.AnchorPointIn(after) - child.AnchorPointIn(before);
            if (shift != Vector2.Zero)
            {
                var p = child.transform.localPosition;
                child.transform.localPosition = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
            }
            var childBefore = child.RectFor(before.size);
            var childAfter = child.RectFor(after.size);
            if (childBefore != childAfter) child.MoveChildren(childBefore, childAfter);
        }
    }
}
