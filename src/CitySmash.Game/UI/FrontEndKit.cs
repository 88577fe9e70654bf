/*
 * Builds the menu's labels, buttons and icons on top of UIBuilder and keeps no state of its own,
 * so each call only adds children under the given parent. Headline goes through Label, the two
 * button makers pair a face with a lip coloured by Darker, and the icons and the off marker are
 * put together from Shape. Icon coordinates are fixed offsets from the parent's centre and do not
 * scale with the button they sit on.
 */
using System.Numerics;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>The front end's drawing helpers: bold labels, buttons with a lip under them, icons made of shapes.</summary>
internal static class FrontEndKit
{
    public static Text Label(Component parent, string name, string text, float size, Vector2 anchor, Vector2 position,
        Vector2 box, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        // The anchor is passed as both corners, so the box is the label's real size and does not
        // stretch with the parent.
        var t = UIBuilder.CreateText(parent, name, text, size, anchor, anchor, position, box, color, alignment);
        t.bold = bold;
        return t;
    }

    /// <summary>A title-sized label with a dark outline and a drop shadow, readable over the city.</summary>
    public static Text Headline(Component parent, string name, string text, float size, Vector2 anchor, Vector2 position,
        Vector2 box, Color color)
    {
        var t = Label(parent, name, text, size, anchor, position, box, color);
        t.outlineColor = FrontEndTuning.ink;
        // Scales with the text but stays at least 2: size 56 gives 4, while size 20 would give 1.4
        // and is raised to 2.
        t.outlineWidth = Math.Max(2f, size / 14f);
        t.shadowColor = FrontEndTuning.shadow;
        t.shadowOffset = new Vector2(0f, -size / 12f);
        return t;
    }

    /// <summary>
    /// A rounded button standing on a darker lip, with a centred label. The holder carries both, so
    /// the lip never covers the face.
    /// </summary>
    public static Button Pill(Component parent, string name, string label, float fontSize, Vector2 anchor, Vector2 position,
        Vector2 size, Color face, Color labelColor, Action? onClick, params KeyCode[] keys)
    {
        // The button returned at the end is a child of this holder, so moving or hiding that
        // button alone leaves the lip behind.
        var holder = UIBuilder.CreateRect(parent, name + "Holder", anchor, anchor, position, size);
        // Stretched to the holder's size and shifted 6 down, so a strip 6 high shows below the
        // face. It is created first so that the face is drawn over it.
        var lip = UIBuilder.CreateImage(holder, "Lip", Anchors.BottomLeft, Anchors.TopRight, new Vector2(0f, -6f), Vector2.Zero,
            Darker(face, 0.6f), ImageShape.RoundedRectangle);
        lip.cornerRadius = size.Y * 0.35f;
        lip.raycastTarget = false;
        var button = UIBuilder.CreateButton(holder, name, Anchors.BottomLeft, Anchors.TopRight, Vector2.Zero, Vector2.Zero, face, onClick, keys);
        button.GetComponent<Image>()!.cornerRadius = size.Y * 0.35f;
        // An empty label creates no text child.
        if (label.Length > 0)
        {
            var text = UIBuilder.CreateText(button, "Label", label, fontSize, Anchors.BottomLeft, Anchors.TopRight, Vector2.Zero,
                Vector2.Zero, labelColor);
            text.bold = true;
        }
        return button;
    }

    /// <summary>A round button on a lip, for icons.</summary>
    public static Button RoundButton(Component parent, string name, Vector2 anchor, Vector2 position, float diameter, Color face,
        Action? onClick, params KeyCode[] keys)
    {
        var holder = UIBuilder.CreateRect(parent, name + "Holder", anchor, anchor, position, new Vector2(diameter, diameter));
        var lip = UIBuilder.CreateImage(holder, "Lip", Anchors.BottomLeft, Anchors.TopRight, new Vector2(0f, -6f), Vector2.Zero,
            Darker(face, 0.6f), ImageShape.Circle);
        // The lip ignores the pointer, so only the face takes clicks.
        lip.raycastTarget = false;
        var button = UIBuilder.CreateButton(holder, name, Anchors.BottomLeft, Anchors.TopRight, Vector2.Zero, Vector2.Zero, face, onClick, keys);
        button.GetComponent<Image>()!.shape = ImageShape.Circle;
        return button;
    }

    /// <summary>
    /// Icon parts never take the pointer, so a click on an icon reaches the button beneath. The
    /// turn is in degrees, and the size applies before it.
    /// </summary>
    public static Image Shape(Component parent, string name, ImageShape shape, Vector2 position, Vector2 size, Color color,
        float turn = 0f)
    {
        var image = UIBuilder.CreateImage(parent, name, Anchors.Center, Anchors.Center, position, size, color, shape);
        image.raycastTarget = false;
        if (turn != 0f) image.transform.localEulerAngles = new Vector3(0f, 0f, turn);
        return image;
    }

    /// <summary>A music note: two heads joined by a beam.</summary>
    public static void MusicIcon(Component parent, Color color)
    {
        Shape(parent, "HeadLeft", ImageShape.Circle, new Vector2(-12f, -12f), new Vector2(18f, 14f), color);
        Shape(parent, "HeadRight", ImageShape.Circle, new Vector2(12f, -6f), new Vector2(18f, 14f), color);
        Shape(parent, "StemLeft", ImageShape.Rectangle, new Vector2(-4.5f, 4f), new Vector2(4f, 32f), color);
        Shape(parent, "StemRight", ImageShape.Rectangle, new Vector2(19.5f, 10f), new Vector2(4f, 32f), color);
        // Centred between the stems at x 7.5. The right stem stands 6 higher over a distance of
        // 24, a slope of about 14 degrees, hence the turn.
        Shape(parent, "Beam", ImageShape.Rectangle, new Vector2(7.5f, 22f), new Vector2(28f, 7f), color, 14f);
    }

    /// <summary>A speaker with one sound wave.</summary>
    public static void SpeakerIcon(Component parent, Color color)
    {
        Shape(parent, "Box", ImageShape.Rectangle, new Vector2(-14f, 0f), new Vector2(12f, 16f), color);
        // Turned by 90 degrees, the 30 by 18 triangle becomes 18 wide and 30 high.
        Shape(parent, "Cone", ImageShape.Triangle, new Vector2(-4f, 0f), new Vector2(30f, 18f), color, 90f);
        // A quarter of a ring, turned to face right.
        var wave = Shape(parent, "Wave", ImageShape.Ring, new Vector2(4f, 0f), new Vector2(36f, 36f), color, 45f);
        wave.ringThickness = 4f;
        wave.fillMethod = FillMethod.Radial360;
        wave.fillOrigin = FillOrigin.Right;
        // A quarter fill spans 90 degrees from the right; the 45 degree turn is half of that and
        // centres the arc, so change both together.
        wave.fillAmount = 0.25f;
    }

    /// <summary>A podium of three bars, the middle one highest.</summary>
    public static void PodiumIcon(Component parent, Color color)
    {
        // The three bars share a bottom edge at y -17, for example -8 - 9 here; a new height needs
        // a new centre.
        Shape(parent, "Second", ImageShape.Rectangle, new Vector2(-13f, -8f), new Vector2(11f, 18f), color);
        Shape(parent, "First", ImageShape.Rectangle, new Vector2(0f, -3f), new Vector2(11f, 28f), color);
        Shape(parent, "Third", ImageShape.Rectangle, new Vector2(13f, -11f), new Vector2(11f, 12f), color);
        Shape(parent, "Star", ImageShape.Star, new Vector2(0f, 19f), new Vector2(14f, 14f), color);
    }

    /// <summary>A red slash across a round switch: the "off" marker.</summary>
    public static GameObject OffMarker(Component parent, float diameter)
    {
        var marker = UIBuilder.CreateRect(parent, "Off", Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(diameter, diameter));
        // Drawn before the slash and 5 thicker, leaving a 2.5 border along each side.
        Shape(marker, "Edge", ImageShape.Rectangle, Vector2.Zero, new Vector2(diameter * 0.9f, 12f), FrontEndTuning.paper, 45f);
        Shape(marker, "Slash", ImageShape.Rectangle, Vector2.Zero, new Vector2(diameter * 0.86f, 7f), FrontEndTuning.pink, 45f);
        return marker.gameObject;
    }

    /// <summary>
    /// Alpha is kept. GarageStatSystem repeats the lips' 0.6 when it recolours its button, so keep
    /// the factors equal.
    /// </summary>
    public static Color Darker(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
