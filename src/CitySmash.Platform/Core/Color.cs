/*
 * Holds four float channels as a plain value, so assigning or passing a colour copies it. Hex text
 * goes through byte values to floats, and blending and arithmetic work channel by channel and
 * return new colours. Nothing here clamps a channel, so sums, scaling and extrapolation can leave
 * 0–1.
 */
namespace CitySmash.Platform;

/// <summary>A colour with red, green, blue and alpha in 0–1, as materials, images and texts hold it.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92f, 0.016f, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>A colour from 0–255 channel values.</summary>
    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from a hex text "RRGGBB" or "RRGGBBAA" (a leading '#' is allowed).</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        // The length is checked after the '#' is dropped; "#FFF" leaves three digits and throws.
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"colour '{hex}' is not RRGGBB or RRGGBBAA");
        // Reads two hex digits from index i: in "FF8000", Byte(2) parses "80" to 128, which
        // becomes about 0.502.
        int Byte(int i) => Convert.ToInt32(s.Substring(i, 2), 16);
        return FromBytes(Byte(0), Byte(2), Byte(4), s.Length == 8 ? Byte(6) : 255);
    }

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(x, y, t);
    }

    /// <summary>
    /// A t outside 0–1 extrapolates: from 0.2 to 0.6 at t = 1.5 gives 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Alpha is scaled too, so halving an opaque colour also makes it half transparent; WithAlpha
    /// can restore it.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Compares floats exactly, with no tolerance, so colours computed by different routes may
    /// differ by rounding.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
