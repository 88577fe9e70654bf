namespace CitySmash.Platform;

/// <summary>
/// A line (or lines) of text on a canvas: the countdown, the speed, the stage numbers, labels.
/// Sizes are canvas units. Texts do not catch the pointer unless <see cref="Graphic.raycastTarget"/>
/// is set, so a label over the play area never blocks the steering controls.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 32f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;

    /// <summary>What happens to a text wider than its rectangle.</summary>
    public TextOverflow overflow = TextOverflow.Overflow;

    /// <summary>An outline drawn around the letters when its alpha is above zero.</summary>
    public Color outlineColor = Color.clear;
    public float outlineWidth = 2f;

    /// <summary>A drop shadow drawn behind the letters when its alpha is above zero.</summary>
    public Color shadowColor = Color.clear;
    public Vector2 shadowOffset = new(2f, -2f);

    public Text() => raycastTarget = false;

    /// <summary>The horizontal place as a fraction of the rectangle's width: 0 left, 0.5 centre, 1 right.</summary>
    public float horizontalAlignment => (int)alignment % 3 * 0.5f;

    /// <summary>The vertical place as a fraction of the rectangle's height: 0 bottom, 0.5 middle, 1 top.</summary>
    public float verticalAlignment => 1f - (int)alignment / 3 * 0.5f;
}

/// <summary>How a text that does not fit its rectangle's width is drawn.</summary>
public enum TextOverflow
{
    /// <summary>As written, lines and all, running past the rectangle if it must.</summary>
    Overflow,

    /// <summary>One line (line breaks drawn as spaces), cut with "…" where it reaches the rectangle's
    /// right edge; the renderer measures with the real font when it draws.</summary>
    Ellipsis,
}
