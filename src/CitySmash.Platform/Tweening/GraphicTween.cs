/*
 * Blends a graphic's colour from the value read in Startup to the target; Apply and Settle both
 * rely on that stored start, so Startup has to come first.
 */
namespace CitySmash.Platform;

/// <summary>A tween of a graphic's colour, or of its alpha alone (red, green and blue stay free).</summary>
internal sealed class GraphicTween : Tween
{
    private readonly Graphic graphic;
    private readonly bool alphaOnly;
    private readonly Color to;
    private Color from;

    public GraphicTween(Graphic graphic, Color to, bool alphaOnly, float seconds) : base(graphic, seconds)
    {
        this.graphic = graphic;
        this.to = to;
        this.alphaOnly = alphaOnly;
    }

    internal override void Startup() => from = graphic.color;

    internal override void Apply(float k)
    {
        // The current colour is read again on each call, so changes other code makes to red, green
        // and blue meanwhile survive.
        if (alphaOnly) graphic.color = graphic.color.WithAlpha(from.a + (to.a - from.a) * k);
        else graphic.color = Color.LerpUnclamped(from, to, k);
    }

    internal override void Settle(bool atEnd)
    {
        var v = atEnd ? to : from;
        graphic.color = alphaOnly ? graphic.color.WithAlpha(v.a) : v;
    }
}
