using System.Numerics;

namespace CitySmash.Game.UI;

/// <summary>
/// The game's icon, drawn from shapes at any size: three towers of the city on a sky tile, the
/// tallest burst open by an orange smash with pieces flying off. Each pixel averages a grid of samples, so small sizes stay
/// smooth.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes a desktop looks for, in pixels.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private const int Samples = 4; // per side of a pixel

    // The menu's colours: sky, the title's navy outline and orange, the star's gold.
    private static readonly Vector3 skyTop = Rgb(0x9BE9F0), skyBottom = Rgb(0x57C9DC);
    private static readonly Vector3 navy = Rgb(0x2A3354), window = Rgb(0xFFE7A0), grass = Rgb(0x6CC04A);
    private static readonly Vector3 orange = Rgb(0xFF7A1A), gold = Rgb(0xFFD23F);

    // Towers as left, top, right in the unit square (y down); all stand on the grass line.
    private static readonly (float l, float t, float r)[] towers = [(0.15f, 0.44f, 0.33f), (0.38f, 0.27f, 0.60f), (0.65f, 0.52f, 0.84f)];
    private const float GroundTop = 0.78f;
    private static readonly Vector2 smashCentre = new(0.60f, 0.36f);
    private static readonly Vector2[] star = MakeBurst(smashCentre, [0.24f, 0.15f, 0.21f, 0.13f, 0.25f, 0.16f, 0.2f], 0.085f);
    // Pieces of the tower: centre and half size.
    private static readonly (Vector2 c, float h)[] debris = [(new(0.84f, 0.17f), 0.035f), (new(0.9f, 0.33f), 0.025f), (new(0.74f, 0.07f), 0.02f), (new(0.35f, 0.16f), 0.022f)];

    /// <summary>The icon's pixels at <paramref name="size"/> × <paramref name="size"/>, RGBA rows top to bottom.</summary>
    public static byte[] Render(int size)
    {
        if (size < 1 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), $"an icon is 1 to 4096 pixels wide, not {size}");
        var rgba = new byte[size * size * 4];
        // Details finer than about two pixels only blur a small icon: its windows are left out.
        var windows = size >= 48;
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                var sum = Vector3.Zero;
                var cover = 0f;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((px + (sx + 0.5f) / Samples) / size, (py + (sy + 0.5f) / Samples) / size);
                        if (!Paint(p, windows, out var c)) continue;
                        sum += c;
                        cover += 1f;
                    }
                }
                var i = (py * size + px) * 4;
                if (cover == 0f) continue;
                var colour = sum / cover;
                rgba[i] = ToByte(colour.X);
                rgba[i + 1] = ToByte(colour.Y);
                rgba[i + 2] = ToByte(colour.Z);
                rgba[i + 3] = ToByte(cover / (Samples * Samples));
            }
        }
        return rgba;
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] Png(int size) => PngWriter.Encode(size, size, Render(size));

    /// <summary>The colour at a point of the unit square, or false outside the rounded tile.</summary>
    private static bool Paint(Vector2 p, bool windows, out Vector3 colour)
    {
        colour = default;
        if (!InRoundedSquare(p, 0.03f, 0.2f)) return false;
        colour = Vector3.Lerp(skyTop, skyBottom, p.Y);
        if (p.Y >= GroundTop) colour = grass;
        foreach (var (l, t, r) in towers)
        {
            if (p.X < l || p.X > r || p.Y < t || p.Y > GroundTop + 0.02f) continue;
            colour = navy;
            if (windows && IsWindow(p, l, t, r)) colour = window;
        }
        foreach (var (c, h) in debris)
            if (MathF.Abs(p.X - c.X) <= h && MathF.Abs(p.Y - c.Y) <= h) colour = navy;
        if (InPolygon(p, star)) colour = Vector2.Distance(p, smashCentre) < 0.07f ? gold : orange;
        return true;
    }

    // Two columns of windows, a row every 0.07 from just under the roof to above the ground.
    private static bool IsWindow(Vector2 p, float l, float t, float r)
    {
        var w = r - l;
        var u = (p.X - l) / w;
        var inColumn = u is > 0.2f and < 0.42f or > 0.58f and < 0.8f;
        var v = (p.Y - t - 0.05f) / 0.07f;
        return inColumn && v >= 0f && p.Y < GroundTop - 0.05f && v - MathF.Floor(v) < 0.5f;
    }

    private static bool InRoundedSquare(Vector2 p, float margin, float radius)
    {
        var lo = margin + radius;
        var hi = 1f - margin - radius;
        var q = new Vector2(Math.Clamp(p.X, lo, hi), Math.Clamp(p.Y, lo, hi));
        return Vector2.Distance(p, q) <= radius;
    }

    // A burst with uneven spikes: one spike per outer radius, a notch of the inner radius between two.
    private static Vector2[] MakeBurst(Vector2 centre, float[] spikes, float inner)
    {
        var v = new Vector2[spikes.Length * 2];
        for (int i = 0; i < v.Length; i++)
        {
            var a = MathF.PI * i / spikes.Length - MathF.PI / 2f + 0.2f;
            var r = i % 2 == 0 ? spikes[i / 2] : inner;
            v[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    private static bool InPolygon(Vector2 p, Vector2[] v)
    {
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside;
    }

    private static Vector3 Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
