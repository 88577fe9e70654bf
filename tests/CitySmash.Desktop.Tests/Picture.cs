using Raylib_cs;
using Image = Raylib_cs.Image;

namespace CitySmash.Desktop.Tests;

/// <summary>Pixels of a screenshot addressed like the screen: from the bottom-left.</summary>
internal sealed class Picture
{
    private readonly Image image;
    public Picture(Image image) => this.image = image;

    public (int r, int g, int b) At(float x, float yFromBottom)
    {
        var px = Math.Clamp((int)x, 0, image.Width - 1);
        var py = Math.Clamp(image.Height - 1 - (int)yFromBottom, 0, image.Height - 1);
        var c = Raylib.GetImageColor(image, px, py);
        return (c.R, c.G, c.B);
    }

    public bool Near(float x, float y, Platform.Color expected, int tolerance)
    {
        var c = At(x, y);
        return Math.Abs(c.r - expected.r * 255f) <= tolerance && Math.Abs(c.g - expected.g * 255f) <= tolerance
            && Math.Abs(c.b - expected.b * 255f) <= tolerance;
    }

    public bool IsMarker(float x, float y)
    {
        var c = At(x, y);
        return c.r > 200 && c.g > 170 && c.b < 90;
    }

    /// <summary>Matching pixels (every second one each way) in a box given from the bottom-left.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int r, int g, int b), bool> match)
    {
        var n = 0;
        for (int y = Math.Max(0, y0); y <= Math.Min(image.Height - 1, y1); y += 2)
            for (int x = Math.Max(0, x0); x <= Math.Min(image.Width - 1, x1); x += 2)
                if (match(At(x, y))) n++;
        return n;
    }

    /// <summary>How many coarse colours a grid of samples shows, and the share of the commonest.</summary>
    public (int distinct, double commonest) Colours(int step)
    {
        var seen = new Dictionary<(int, int, int), int>();
        var total = 0;
        for (int y = 0; y < image.Height; y += step)
            for (int x = 0; x < image.Width; x += step)
            {
                var (r, g, b) = At(x, y);
                var key = (r / 32, g / 32, b / 32);
                seen[key] = seen.GetValueOrDefault(key) + 1;
                total++;
            }
        return (seen.Count, seen.Values.Max() / (double)total);
    }
}
