namespace CitySmash.Platform;

/// <summary>
/// A coloured shape on a canvas: a panel, a bar, a star icon, a countdown circle. With a fill
/// method only <see cref="fillAmount"/> of it is drawn: a left part, a bottom part, or a pie slice
/// turning from the fill origin.
/// </summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float cornerRadius = 8f;

    /// <summary>Width of a ring's band, in canvas units.</summary>
    public float ringThickness = 8f;

    public int starPoints = 5;

    /// <summary>The star's inner corners as a fraction of its outer radius (0.382 gives the classic five-point star).</summary>
    public float starInnerRatio = 0.382f;

    public FillMethod fillMethod = FillMethod.None;
    public FillOrigin fillOrigin = FillOrigin.Bottom;
    public bool fillClockwise = true;

    /// <summary>The share of the image that is drawn, 0–1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The side a horizontal fill starts from (Left unless Right is set).</summary>
    public bool fillsFromRight => fillOrigin == FillOrigin.Right;

    /// <summary>The side a vertical fill starts from (Bottom unless Top is set).</summary>
    public bool fillsFromTop => fillOrigin == FillOrigin.Top;

    /// <summary>
    /// The pie slice of a radial fill in the image's own plane: the start angle in degrees,
    /// counter-clockwise from the right (Bottom 270, Right 0, Top 90, Left 180), and the signed
    /// sweep (negative when clockwise).
    /// </summary>
    public void GetRadialFill(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = fillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        sweepDegrees = 360f * fill * (fillClockwise ? -1f : 1f);
    }

    /// <summary>The part of the rectangle (own units, relative to the pivot) a horizontal or vertical fill draws; the whole rectangle otherwise.</summary>
    public Rect GetFilledRect()
    {
        var r = rectTransform.rect;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.width * fill;
                return new Rect(fillsFromRight ? r.xMax - w : r.xMin, r.yMin, w, r.height);
            }
            case FillMethod.Vertical:
            {
                var h = r.height * fill;
                return new Rect(r.xMin, fillsFromTop ? r.yMax - h : r.yMin, r.width, h);
            }
            default:
                return r;
        }
    }
}
