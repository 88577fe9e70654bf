using System.Runtime.CompilerServices;
using System.Text;
using CitySmash.Platform;
using Raylib_cs;
using Color = CitySmash.Platform.Color;
using Image = CitySmash.Platform.Image;

namespace CitySmash.Desktop;

/// <summary>
/// Draws the platform's canvases over the 3D picture, back to front as the UI model orders them
/// (canvases by sorting order, children in order). Images are filled outlines, fanned from their
/// centre so a radial fill is the same fan cut to its pie slice; texts use the chain of fonts, each run
/// of characters drawn by the first font that has them.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const int RlTriangles = 0x0004;
    private const int CircleSegments = 48;
    private const int CornerSegments = 6;

    private readonly Fonts fonts;
    private readonly List<Graphic> graphics = new();
    private readonly List<Vector2> outline = new();
    private readonly ConditionalWeakTable<Text, TextCache> textCaches = new();

    // The element being drawn: local units to Raylib's screen (y down).
    private Matrix4x4 toScreen;
    private float screenHeight;
    private Raylib_cs.Color paint;

    public UiRenderer(Fonts fonts) => this.fonts = fonts;

    public int drawnGraphics => graphics.Count;

    public void Draw(Runtime runtime)
    {
        graphics.Clear();
        runtime.ui.CollectGraphics(graphics);
        if (graphics.Count == 0) return;
        screenHeight = runtime.screenHeight;
        fonts.Update();
        Rlgl.DrawRenderBatchActive();
        // Flipping y to Raylib's screen turns every winding around; UI shapes are flat, so draw both sides.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            var c = g.drawnColor;
            if (c.a <= 0f) continue;
            toScreen = g.transform.localToWorldMatrix;
            switch (g)
            {
                case Image image:
                    DrawImage(image, c);
                    break;
                case Text text:
                    DrawText(text, c);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private Vector2 Screen(Vector2 local)
    {
        var m = toScreen;
        return new Vector2(local.X * m.M11 + local.Y * m.M21 + m.M41, screenHeight - (local.X * m.M12 + local.Y * m.M22 + m.M42));
    }

    // ---- images ---------------------------------------------------------------------------------

    private void DrawImage(Image image, Color color)
    {
        var rect = image.fillMethod is FillMethod.Horizontal or FillMethod.Vertical ? image.GetFilledRect() : image.rectTransform.rect;
        if (rect.width <= 0f || rect.height <= 0f) return;
        if (image.fillMethod != FillMethod.None && image.fillAmount <= 0f) return;
        paint = RaylibConvert.ToRaylib(color);

        var radial = image.fillMethod == FillMethod.Radial360 && image.fillAmount < 1f;
        float from = 0f, to = 360f;
        if (radial)
        {
            image.GetRadialFill(out var start, out var sweep);
            from = sweep >= 0f ? start : start + sweep;
            to = sweep >= 0f ? start + sweep : start;
        }

        var centre = rect.center;
        var half = rect.size * 0.5f;
        Rlgl.Begin(RlTriangles);
        if (image.shape == ImageShape.Ring)
        {
            var t = Math.Clamp(image.ringThickness, 0f, MathF.Min(half.X, half.Y));
            DrawRing(centre, half, half - new Vector2(t), from, to);
        }
        else
        {
            BuildOutline(image, rect);
            DrawFan(centre, from, to, radial);
        }
        Rlgl.End();
    }

    private void BuildOutline(Image image, Rect r)
    {
        outline.Clear();
        var c = r.center;
        var h = r.size * 0.5f;
        switch (image.shape)
        {
            case ImageShape.Circle:
                for (int i = 0; i < CircleSegments; i++)
                {
                    var a = MathF.PI * 2f * i / CircleSegments;
                    outline.Add(c + new Vector2(MathF.Cos(a) * h.X, MathF.Sin(a) * h.Y));
                }
                break;
            case ImageShape.RoundedRectangle:
            {
                var rad = Math.Clamp(image.cornerRadius, 0f, MathF.Min(h.X, h.Y));
                if (rad <= 0.01f) goto default;
                // Corner centres counter-clockwise from the lower right, each arc a quarter turn.
                Span<Vector2> corners = stackalloc Vector2[4]
                {
                    new(r.xMax - rad, r.yMin + rad), new(r.xMax - rad, r.yMax - rad),
                    new(r.xMin + rad, r.yMax - rad), new(r.xMin + rad, r.yMin + rad),
                };
                for (int k = 0; k < 4; k++)
                {
                    var a0 = -MathF.PI / 2f + k * MathF.PI / 2f;
                    for (int s = 0; s <= CornerSegments; s++)
                    {
                        var a = a0 + MathF.PI / 2f * s / CornerSegments;
                        outline.Add(corners[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad);
                    }
                }
                break;
            }
            case ImageShape.Star:
            {
                var n = Math.Max(3, image.starPoints);
                var inner = Math.Clamp(image.starInnerRatio, 0.05f, 1f);
                for (int i = 0; i < n * 2; i++)
                {
                    var a = MathF.PI / 2f + MathF.PI * i / n;
                    var k = i % 2 == 0 ? 1f : inner;
                    outline.Add(c + new Vector2(MathF.Cos(a) * h.X * k, MathF.Sin(a) * h.Y * k));
                }
                break;
            }
            case ImageShape.Triangle:
                outline.Add(new Vector2(r.xMin, r.yMin));
                outline.Add(new Vector2(r.xMax, r.yMin));
                outline.Add(new Vector2(c.X, r.yMax));
                break;
            default:
                outline.Add(new Vector2(r.xMin, r.yMin));
                outline.Add(new Vector2(r.xMax, r.yMin));
                outline.Add(new Vector2(r.xMax, r.yMax));
                outline.Add(new Vector2(r.xMin, r.yMax));
                break;
        }
    }

    /// <summary>The outline as a fan from the centre; with a radial fill only the part between the two angles (degrees).</summary>
    private void DrawFan(Vector2 centre, float from, float to, bool radial)
    {
        var n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            if (!radial)
            {
                Triangle(centre, p, q);
                continue;
            }
            // The wedge this edge covers, as seen from the centre, cut to the fill's slice.
            var ap = Angle(p - centre);
            var aq = Angle(q - centre);
            if (aq < ap) aq += 360f;
            // Try the slice at the three turns that can overlap this wedge.
            for (int turn = -1; turn <= 1; turn++)
            {
                var lo = MathF.Max(ap, from + turn * 360f);
                var hi = MathF.Min(aq, to + turn * 360f);
                if (hi <= lo) continue;
                Triangle(centre, PointAt(centre, p, q, lo), PointAt(centre, p, q, hi));
            }
        }
    }

    private static float Angle(Vector2 d)
    {
        var a = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Where the ray from the centre at the given angle meets the edge p–q.</summary>
    private static Vector2 PointAt(Vector2 centre, Vector2 p, Vector2 q, float degrees)
    {
        var a = degrees * Mathf.Deg2Rad;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var e = q - p;
        var denom = dir.X * e.Y - dir.Y * e.X;
        if (MathF.Abs(denom) < 1e-9f) return p;
        var w = p - centre;
        var t = (w.X * dir.Y - w.Y * dir.X) / denom;
        return p + e * Math.Clamp(t, 0f, 1f);
    }

    private void DrawRing(Vector2 centre, Vector2 outer, Vector2 inner, float from, float to)
    {
        var sweep = to - from;
        var steps = Math.Max(2, (int)MathF.Ceiling(CircleSegments * sweep / 360f));
        for (int i = 0; i < steps; i++)
        {
            var a0 = (from + sweep * i / steps) * Mathf.Deg2Rad;
            var a1 = (from + sweep * (i + 1) / steps) * Mathf.Deg2Rad;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var o0 = centre + d0 * outer;
            var o1 = centre + d1 * outer;
            var i0 = centre + d0 * inner;
            var i1 = centre + d1 * inner;
            Triangle(o0, o1, i1);
            Triangle(o0, i1, i0);
        }
    }

    private void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        var sa = Screen(a);
        var sb = Screen(b);
        var sc = Screen(c);
        Rlgl.Color4ub(paint.R, paint.G, paint.B, paint.A);
        Rlgl.Vertex2f(sa.X, sa.Y);
        Rlgl.Vertex2f(sb.X, sb.Y);
        Rlgl.Vertex2f(sc.X, sc.Y);
    }

    // ---- texts ----------------------------------------------------------------------------------

    private const float Spacing = 0.02f; // between letters, as a fraction of the size
    private const float LineGap = 2f;    // pixels between lines, as Raylib spaces them

    /// <summary>
    /// A text as drawn. A plain text (all in the first font, not cut) is one UTF-8 string drawn as
    /// Raylib lays it out; any other is a list of pieces, each one font's run, placed by this class
    /// with widths per unit of size (they grow with the size).
    /// </summary>
    private sealed class TextCache
    {
        public string? source;
        public int generation = -1;
        public TextOverflow overflow;
        public float fitRatio = float.NaN;
        public byte[] utf8 = Array.Empty<byte>();
        public readonly List<Piece> pieces = new();
        public float width;
        public int lines = 1;
        public bool plain;
    }

    private readonly record struct Piece(int font, byte[] utf8, float x, int line);

    private readonly List<TextRun> runs = new();
    private Func<int, int>? fontOf;
    private Func<string, float>? measureLine;

    private void DrawText(Text text, Color color)
    {
        if (string.IsNullOrEmpty(text.text)) return;

        // Canvas units to pixels: the element's scale on screen (the canvas's scale times its own).
        var rt = text.rectTransform;
        var scale = rt.GetScreenScale();
        var size = text.fontSize * scale.Y;
        if (size < 1f || scale.X <= 0f) return;
        var spacing = size * Spacing;
        var rect = rt.rect;
        var cache = Layout(text, rect.width * scale.X / size);

        // The text's upper-left corner in the element's own units, then on the screen.
        Vector2 measured;
        if (cache.plain)
        {
            fixed (byte* p = cache.utf8) measured = Raylib.MeasureTextEx(fonts.font, (sbyte*)p, size, spacing);
        }
        else
        {
            measured = new Vector2(cache.width * size, size + (cache.lines - 1) * (size + LineGap));
        }
        var w = measured.X / scale.X;
        var h = measured.Y / scale.Y;
        var upperLeft = new Vector2(rect.xMin + (rect.width - w) * text.horizontalAlignment,
            rect.yMin + (rect.height - h) * text.verticalAlignment + h);
        var at = Screen(upperLeft);
        // Raylib turns clockwise on its y-down screen; the element turns counter-clockwise on ours.
        var turn = -rt.GetScreenAngle();
        if (turn == 0f) at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));

        if (text.shadowColor.a > 0f)
        {
            var sc = RaylibConvert.ToRaylib(text.shadowColor.WithAlpha(text.shadowColor.a * color.a));
            var off = text.shadowOffset * scale.Y;
            DrawLayout(cache, at + new Vector2(off.X, -off.Y), turn, size, spacing, sc);
        }
        if (text.outlineColor.a > 0f && text.outlineWidth > 0f)
        {
            var oc = RaylibConvert.ToRaylib(text.outlineColor.WithAlpha(text.outlineColor.a * color.a));
            var width = text.outlineWidth * scale.Y;
            for (int k = 0; k < 8; k++)
            {
                var a = MathF.PI / 4f * k;
                DrawLayout(cache, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * width, turn, size, spacing, oc);
            }
        }
        DrawLayout(cache, at, turn, size, spacing, RaylibConvert.ToRaylib(color));
    }

    /// <summary>The text's layout, made again only when its string, the fonts' atlases or (for a cut text) its width change.</summary>
    private TextCache Layout(Text text, float widthPerSize)
    {
        var cache = textCaches.GetOrCreateValue(text);
        var ellipsis = text.overflow == TextOverflow.Ellipsis;
        if (ReferenceEquals(cache.source, text.text) && cache.generation == fonts.generation && cache.overflow == text.overflow
            && (!ellipsis || MathF.Abs(cache.fitRatio - widthPerSize) < 0.01f))
            return cache;

        cache.source = text.text;
        cache.generation = fonts.generation;
        cache.overflow = text.overflow;
        cache.fitRatio = widthPerSize;
        fontOf ??= fonts.FontOf;
        measureLine ??= MeasureLine;
        var shown = text.text;
        if (ellipsis) shown = TextLayout.Fit(TextLayout.OneLine(shown), widthPerSize, measureLine);

        cache.pieces.Clear();
        cache.plain = TextLayout.AllInFirst(shown, fontOf);
        if (cache.plain)
        {
            cache.utf8 = Utf8(shown, cache.utf8);
            return cache;
        }
        var drawn = TextLayout.Split(shown, fontOf, runs);
        float x = 0f, width = 0f;
        var line = 0;
        foreach (var run in runs)
        {
            if (run.line != line)
            {
                line = run.line;
                x = 0f;
            }
            else if (x > 0f)
            {
                x += Spacing;
            }
            var bytes = Utf8(drawn.Substring(run.start, run.length), null);
            cache.pieces.Add(new Piece(run.font, bytes, x, run.line));
            x += Measure(run.font, bytes);
            width = MathF.Max(width, x);
        }
        cache.width = width;
        cache.lines = drawn.Count(c => c == '\n') + 1;
        return cache;
    }

    /// <summary>A line's width per unit of size, across the fonts that draw it.</summary>
    private float MeasureLine(string line)
    {
        var drawn = TextLayout.Split(line, fontOf!, runs);
        var x = 0f;
        for (int i = 0; i < runs.Count; i++)
        {
            if (i > 0) x += Spacing;
            x += Measure(runs[i].font, Utf8(drawn.Substring(runs[i].start, runs[i].length), null));
        }
        return x;
    }

    private float Measure(int font, byte[] utf8)
    {
        fixed (byte* p = utf8)
            return Raylib.MeasureTextEx(fonts[font], (sbyte*)p, Fonts.BaseSize, Fonts.BaseSize * Spacing).X / Fonts.BaseSize;
    }

    private static byte[] Utf8(string s, byte[]? reuse)
    {
        var n = Encoding.UTF8.GetByteCount(s);
        var bytes = reuse != null && reuse.Length >= n + 1 ? reuse : new byte[n + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        bytes[n] = 0;
        return bytes;
    }

    private void DrawLayout(TextCache cache, Vector2 at, float turn, float size, float spacing, Raylib_cs.Color color)
    {
        if (cache.plain)
        {
            fixed (byte* p = cache.utf8) DrawString(fonts.font, (sbyte*)p, at, Vector2.Zero, turn, size, spacing, color);
            return;
        }
        foreach (var piece in cache.pieces)
        {
            var offset = new Vector2(piece.x * size, piece.line * (size + LineGap));
            fixed (byte* p = piece.utf8) DrawString(fonts[piece.font], (sbyte*)p, at, offset, turn, size, spacing, color);
        }
    }

    private static void DrawString(Font font, sbyte* s, Vector2 at, Vector2 offset, float turn, float size, float spacing, Raylib_cs.Color color)
    {
        if (turn == 0f) Raylib.DrawTextEx(font, s, at + offset, size, spacing, color);
        else Raylib.DrawTextPro(font, s, at, -offset, turn, size, spacing, color);
    }

    public void Dispose() => graphics.Clear();
}
