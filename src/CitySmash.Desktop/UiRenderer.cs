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

    // The unit circle's points for circles, and for rounded corners (a quarter turn each, counter-clockwise from the lower right), worked out once.
    private static readonly Vector2[] CirclePoints = Enumerable.Range(0, CircleSegments).Select(i =>
    {
        var a = MathF.PI * 2f * i / CircleSegments;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }).ToArray();

    private static readonly Vector2[] CornerPoints = Enumerable.Range(0, 4 * (CornerSegments + 1)).Select(i =>
    {
        var a0 = -MathF.PI / 2f + i / (CornerSegments + 1) * MathF.PI / 2f;
        var a = a0 + MathF.PI / 2f * (i % (CornerSegments + 1)) / CornerSegments;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }).ToArray();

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
        textShader ??= new TextShader();
        Rlgl.DrawRenderBatchActive();
        // Flipping y to Raylib's screen turns every winding around; UI shapes are flat, so draw both sides.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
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
        Rlgl.Color4ub(paint.R, paint.G, paint.B, paint.A);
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
                    var d = CirclePoints[i];
                    outline.Add(c + new Vector2(d.X * h.X, d.Y * h.Y));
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
                    for (int s = 0; s <= CornerSegments; s++)
                        outline.Add(corners[k] + CornerPoints[k * (CornerSegments + 1) + s] * rad);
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
        Rlgl.Vertex2f(sa.X, sa.Y);
        Rlgl.Vertex2f(sb.X, sb.Y);
        Rlgl.Vertex2f(sc.X, sc.Y);
    }

    // ---- texts ----------------------------------------------------------------------------------

    private const float Spacing = 0.02f; // between letters, as a fraction of the size
    private const float LineGap = 2f;    // pixels between lines, as Raylib spaces them
    private const int RlQuads = 0x0007;

    /// <summary>
    /// A text as drawn: its pieces, each one font's run of glyphs (their atlas indices looked up once),
    /// placed with widths per unit of size (they grow with the size). A plain text (all in the first
    /// font, not cut) is one piece, its lines broken as Raylib breaks them, and measured as Raylib
    /// measures it; any other is placed by this class, a piece for each run of a line.
    /// </summary>
    private sealed class TextCache
    {
        public string? source;
        public int generation = -1;
        public TextOverflow overflow;
        public float fitRatio = float.NaN;
        public readonly List<Piece> pieces = new();
        public float width;
        public int lines = 1;
        public bool plain;

        // A plain text's measure in its font's units: the widest line's advances, the most glyphs on a line.
        public float advances;
        public int mostGlyphs;
    }

    /// <summary>One font's run: the glyphs' atlas indices and codepoints, where it starts (per unit of size) and on which line.</summary>
    private sealed record Piece(int font, int[] glyphs, int[] codepoints, float x, int line);

    private readonly List<TextRun> runs = new();
    private Func<int, int>? fontOf;
    private Func<string, float>? measureLine;
    private TextShader? textShader;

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
            // As Raylib measures a text: the widest line's advances scaled, a spacing between each two glyphs of the longest line.
            var height = size;
            for (int l = 1; l < cache.lines; l++) height += size + LineGap;
            measured = new Vector2(cache.advances * (size / fonts.font.BaseSize) + (cache.mostGlyphs - 1) * spacing, height);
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
            DrawLayout(cache, at + new Vector2(off.X, -off.Y), turn, size, spacing, sc, 0f);
        }
        if (text.outlineColor.a > 0f && text.outlineWidth > 0f)
        {
            var oc = RaylibConvert.ToRaylib(text.outlineColor.WithAlpha(text.outlineColor.a * color.a));
            var width = text.outlineWidth * scale.Y;
            if (textShader is { isReady: true })
            {
                // Only the outline quads go through the outline's shader: on the software rasteriser every pixel
                // drawn with it pays its eight samples, whatever branch it takes.
                Raylib.BeginShaderMode(textShader.shader);
                DrawLayout(cache, at, turn, size, spacing, oc, width);
                Raylib.EndShaderMode();
            }
            else
            {
                for (int k = 0; k < 8; k++)
                {
                    var a = MathF.PI / 4f * k;
                    DrawLayout(cache, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * width, turn, size, spacing, oc, 0f);
                }
            }
        }
        DrawLayout(cache, at, turn, size, spacing, RaylibConvert.ToRaylib(color), 0f);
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
            var piece = MakePiece(0, shown, 0f, 0);
            cache.pieces.Add(piece);
            MeasurePlain(cache, fonts.font, piece);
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
            var part = drawn.Substring(run.start, run.length);
            cache.pieces.Add(MakePiece(run.font, part, x, run.line));
            x += Measure(run.font, Utf8(part));
            width = MathF.Max(width, x);
        }
        cache.width = width;
        cache.lines = drawn.Count(c => c == '\n') + 1;
        return cache;
    }

    private Piece MakePiece(int font, string s, float x, int line)
    {
        var f = fonts[font];
        var count = 0;
        foreach (var _ in s.EnumerateRunes()) count++;
        var glyphs = new int[count];
        var codepoints = new int[count];
        var i = 0;
        foreach (var r in s.EnumerateRunes())
        {
            codepoints[i] = r.Value;
            glyphs[i] = Raylib.GetGlyphIndex(f, r.Value);
            i++;
        }
        return new Piece(font, glyphs, codepoints, x, line);
    }

    /// <summary>A plain text's measure, counted as Raylib counts it (a glyph without an advance counts its width and offset).</summary>
    private static void MeasurePlain(TextCache cache, Font font, Piece piece)
    {
        float line = 0f, widest = 0f;
        int count = 0, most = 0, lines = 1;
        for (int i = 0; i < piece.glyphs.Length; i++)
        {
            count++;
            if (piece.codepoints[i] == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                count = 0;
                lines++;
            }
            else
            {
                var g = font.Glyphs[piece.glyphs[i]];
                line += g.AdvanceX > 0 ? g.AdvanceX : font.Recs[piece.glyphs[i]].Width + g.OffsetX;
            }
            most = Math.Max(most, count);
        }
        cache.advances = MathF.Max(widest, line);
        cache.mostGlyphs = most;
        cache.lines = lines;
    }

    /// <summary>A line's width per unit of size, across the fonts that draw it.</summary>
    private float MeasureLine(string line)
    {
        var drawn = TextLayout.Split(line, fontOf!, runs);
        var x = 0f;
        for (int i = 0; i < runs.Count; i++)
        {
            if (i > 0) x += Spacing;
            x += Measure(runs[i].font, Utf8(drawn.Substring(runs[i].start, runs[i].length)));
        }
        return x;
    }

    private float Measure(int font, byte[] utf8)
    {
        fixed (byte* p = utf8)
            return Raylib.MeasureTextEx(fonts[font], (sbyte*)p, Fonts.BaseSize, Fonts.BaseSize * Spacing).X / Fonts.BaseSize;
    }

    private static byte[] Utf8(string s)
    {
        var n = Encoding.UTF8.GetByteCount(s);
        var bytes = new byte[n + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    /// <summary>Every piece of a text at one place, in one colour; with an outline width, the outline quads instead of the glyphs.</summary>
    private void DrawLayout(TextCache cache, Vector2 at, float turn, float size, float spacing, Raylib_cs.Color color, float outline)
    {
        foreach (var piece in cache.pieces)
        {
            var offset = new Vector2(piece.x * size, piece.line * (size + LineGap));
            DrawPiece(fonts[piece.font], piece, at, offset, turn, size, spacing, color, outline);
        }
    }

    // The piece being drawn: where its glyphs go on the screen.
    private Vector2 runAt, runOffset;
    private float runCos, runSin;
    private bool runTurns;

    /// <summary>
    /// A piece's glyphs placed as Raylib places a text (the same sums in the same order, so a label
    /// lands on the same pixels), each a quad of its atlas rectangle with the font's padding around it;
    /// turned as Raylib turns a text, about its start.
    /// </summary>
    private void DrawPiece(Font font, Piece piece, Vector2 at, Vector2 offset, float turn, float size, float spacing,
        Raylib_cs.Color color, float outline)
    {
        runTurns = turn != 0f;
        if (runTurns)
        {
            runAt = at;
            runOffset = offset;
            var radians = turn * Mathf.Deg2Rad;
            runCos = MathF.Cos(radians);
            runSin = MathF.Sin(radians);
        }
        var position = runTurns ? Vector2.Zero : at + offset;
        var scaleFactor = size / font.BaseSize;
        var padding = (float)font.GlyphPadding;
        // The atlas's padding is empty: a quad covers the glyph and two texels around it (what the software
        // rasteriser's filtering reaches; one is not quite enough there), not the whole padding, which drew
        // nothing but cost the rasteriser more pixels.
        var trim = MathF.Max(padding - 2f, 0f);
        var atlasWidth = (float)font.Texture.Width;
        var atlasHeight = (float)font.Texture.Height;
        var texels = outline / scaleFactor;
        float offsetX = 0f, offsetY = 0f;

        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < piece.glyphs.Length; i++)
        {
            var codepoint = piece.codepoints[i];
            if (codepoint == '\n')
            {
                offsetY += size + LineGap;
                offsetX = 0f;
                continue;
            }
            var index = piece.glyphs[i];
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                var x = position.X + offsetX + glyph.OffsetX * scaleFactor - padding * scaleFactor + trim * scaleFactor;
                var y = position.Y + offsetY + glyph.OffsetY * scaleFactor - padding * scaleFactor + trim * scaleFactor;
                var w = (rec.Width + 2f * padding - 2f * trim) * scaleFactor;
                var h = (rec.Height + 2f * padding - 2f * trim) * scaleFactor;
                var u = rec.X - padding + trim;
                var v = rec.Y - padding + trim;
                var uw = rec.Width + 2f * padding - 2f * trim;
                var vh = rec.Height + 2f * padding - 2f * trim;
                if (outline > 0f)
                    OutlineQuad(x, y, w, h, u, v, uw, vh, outline, texels, atlasWidth, atlasHeight);
                else
                    Quad(x, y, w, h, u / atlasWidth, v / atlasHeight, (u + uw) / atlasWidth, (v + vh) / atlasHeight);
            }
            offsetX += glyph.AdvanceX == 0 ? rec.Width * scaleFactor + spacing : glyph.AdvanceX * scaleFactor + spacing;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Quad(float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        Corner(x, y, u0, v0, 0f);
        Corner(x, y + h, u0, v1, 0f);
        Corner(x + w, y + h, u1, v1, 0f);
        Corner(x + w, y, u1, v0, 0f);
    }

    /// <summary>A glyph's quad grown by the outline's width on every side, for <see cref="TextShader"/>: the width in texels in z, the glyph's atlas rectangle's size signed by the corner in the normal.</summary>
    private void OutlineQuad(float x, float y, float w, float h, float u, float v, float uw, float vh, float outline, float texels,
        float atlasWidth, float atlasHeight)
    {
        float x0 = x - outline, y0 = y - outline, x1 = x + w + outline, y1 = y + h + outline;
        float u0 = (u - texels) / atlasWidth, v0 = (v - texels) / atlasHeight;
        float u1 = (u + uw + texels) / atlasWidth, v1 = (v + vh + texels) / atlasHeight;
        Rlgl.Normal3f(-uw, -vh, 1f);
        Corner(x0, y0, u0, v0, texels);
        Rlgl.Normal3f(-uw, vh, 1f);
        Corner(x0, y1, u0, v1, texels);
        Rlgl.Normal3f(uw, vh, 1f);
        Corner(x1, y1, u1, v1, texels);
        Rlgl.Normal3f(uw, -vh, 1f);
        Corner(x1, y0, u1, v0, texels);
        Rlgl.Normal3f(0f, 0f, 1f);
    }

    private void Corner(float x, float y, float u, float v, float z)
    {
        Rlgl.TexCoord2f(u, v);
        if (runTurns)
        {
            var lx = x + runOffset.X;
            var ly = y + runOffset.Y;
            x = runAt.X + lx * runCos - ly * runSin;
            y = runAt.Y + lx * runSin + ly * runCos;
        }
        Rlgl.Vertex3f(x, y, z);
    }

    public void Dispose()
    {
        graphics.Clear();
        textShader?.Dispose();
        textShader = null;
    }
}
