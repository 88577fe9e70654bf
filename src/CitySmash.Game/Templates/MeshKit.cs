using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.Templates;

/// <summary>
/// Shape helpers shared by the templates: quads that face outward whatever order their corners
/// come in, windows on box walls, roofs, and a fixed hash so a template looks the same every run
/// without touching the game's random generator.
/// </summary>
public static class MeshKit
{
    /// <summary>A quad whose front faces away from <paramref name="inside"/>.</summary>
    public static void Quad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        var centre = (a + b + c + d) * 0.25f;
        if (Vector3.Dot(n, centre - inside) >= 0) mb.AddQuad(a, b, c, d, col);
        else mb.AddQuad(a, d, c, b, col);
    }

    /// <summary>A triangle whose front faces away from <paramref name="inside"/>.</summary>
    public static void Tri(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Color col, Vector3 inside)
    {
        // MeshBuilder only takes quads; the second half of a quad with a repeated corner has no area.
        var n = Vector3.Cross(b - a, c - a);
        var centre = (a + b + c) / 3f;
        if (Vector3.Dot(n, centre - inside) >= 0) mb.AddQuad(a, b, c, c, col);
        else mb.AddQuad(a, c, b, b, col);
    }

    /// <summary>A box standing on <paramref name="baseY"/> with its footprint centred at (x, z).</summary>
    public static void Block(MeshBuilder mb, float x, float baseY, float z, float w, float h, float d, Color sides, Color? top = null) =>
        mb.AddBox(new Vector3(x, baseY + h * 0.5f, z), new Vector3(w, h, d), sides, top ?? sides);

    /// <summary>A flat panel lying on one face of a box (windows, doors, signs), a hair outside the wall.</summary>
    public static void Panel(MeshBuilder mb, Vector3 boxCentre, Vector3 boxSize, BoxFace face, float u, float v, float w, float h, Color col)
    {
        const float lift = 0.012f;
        var hs = boxSize * 0.5f;
        Vector3 centre, du, dv;
        switch (face)
        {
            case BoxFace.PosX: centre = boxCentre + new Vector3(hs.X + lift, v, u); du = Vector3.UnitZ; break;
            case BoxFace.NegX: centre = boxCentre + new Vector3(-hs.X - lift, v, u); du = Vector3.UnitZ; break;
            case BoxFace.PosZ: centre = boxCentre + new Vector3(u, v, hs.Z + lift); du = Vector3.UnitX; break;
            default: centre = boxCentre + new Vector3(u, v, -hs.Z - lift); du = Vector3.UnitX; break;
        }
        dv = Vector3.UnitY;
        var a = centre - du * (w * 0.5f) - dv * (h * 0.5f);
        var b = centre + du * (w * 0.5f) - dv * (h * 0.5f);
        var c = centre + du * (w * 0.5f) + dv * (h * 0.5f);
        var d = centre - du * (w * 0.5f) + dv * (h * 0.5f);
        Quad(mb, a, b, c, d, col, boxCentre);
    }

    /// <summary>The width of a box face along its own horizontal direction.</summary>
    public static float FaceWidth(Vector3 boxSize, BoxFace face) => face is BoxFace.PosX or BoxFace.NegX ? boxSize.Z : boxSize.X;

    /// <summary>
    /// A grid of windows on a wall: <paramref name="cols"/> across, one row per floor of
    /// <paramref name="floorHeight"/>. Each window glows with its own strength at night, so lit
    /// towers do not look like one flat sheet.
    /// </summary>
    public static void WindowGrid(MeshBuilder mb, Vector3 boxCentre, Vector3 boxSize, BoxFace face, int cols, float floorHeight,
        float winW, float winH, Color glass, int seed, float bottomMargin = 0.25f, float topMargin = 0.15f)
    {
        var width = FaceWidth(boxSize, face);
        var usable = boxSize.Y - bottomMargin - topMargin;
        var rows = Math.Max(1, (int)(usable / floorHeight));
        var y0 = -boxSize.Y * 0.5f + bottomMargin + floorHeight * 0.5f;
        var step = width / cols;
        var saved = mb.emission;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var h = Hash(seed, r * 31 + c + (int)face * 977);
                // A few windows stay dark at night; the rest glow at slightly different strengths.
                mb.emission = h < 0.18f ? 0.05f : 0.55f + 0.45f * Hash(seed + 7, r * 17 + c);
                Panel(mb, boxCentre, boxSize, face, -width * 0.5f + step * (c + 0.5f), y0 + r * floorHeight, winW, winH, glass);
            }
        mb.emission = saved;
    }

    /// <summary>Horizontal window ribbons, one per floor, across a wall.</summary>
    public static void Ribbons(MeshBuilder mb, Vector3 boxCentre, Vector3 boxSize, BoxFace face, float floorHeight, float ribbonH,
        Color glass, int seed, float margin = 0.08f)
    {
        var width = FaceWidth(boxSize, face) - margin * 2f;
        var rows = Math.Max(1, (int)((boxSize.Y - 0.3f) / floorHeight));
        var y0 = -boxSize.Y * 0.5f + 0.3f + floorHeight * 0.5f;
        var saved = mb.emission;
        for (int r = 0; r < rows; r++)
        {
            mb.emission = 0.5f + 0.5f * Hash(seed, r + (int)face * 13);
            Panel(mb, boxCentre, boxSize, face, 0f, y0 + r * floorHeight - floorHeight * 0.1f, width, ribbonH, glass);
        }
        mb.emission = saved;
    }

    /// <summary>Windows on all four walls of a box.</summary>
    public static void WindowsAround(MeshBuilder mb, Vector3 boxCentre, Vector3 boxSize, float colWidth, float floorHeight,
        float winW, float winH, Color glass, int seed, float bottomMargin = 0.25f)
    {
        foreach (var face in AllFaces)
        {
            var cols = Math.Max(1, (int)MathF.Round(FaceWidth(boxSize, face) / colWidth));
            WindowGrid(mb, boxCentre, boxSize, face, cols, floorHeight, winW, winH, glass, seed, bottomMargin);
        }
    }

    public static readonly BoxFace[] AllFaces = { BoxFace.PosX, BoxFace.NegX, BoxFace.PosZ, BoxFace.NegZ };

    /// <summary>A gable roof over a footprint, ridge along x or z, standing on <paramref name="baseY"/>.</summary>
    public static void GableRoof(MeshBuilder mb, float x, float baseY, float z, float w, float d, float h, bool ridgeAlongX,
        Color tiles, Color gable, float overhang = 0.08f)
    {
        var hw = w * 0.5f + overhang;
        var hd = d * 0.5f + overhang;
        var inside = new Vector3(x, baseY + h * 0.3f, z);
        if (ridgeAlongX)
        {
            Vector3 r0 = new(x - hw, baseY + h, z), r1 = new(x + hw, baseY + h, z);
            Quad(mb, new(x - hw, baseY, z - hd), new(x + hw, baseY, z - hd), r1, r0, tiles, inside);
            Quad(mb, new(x - hw, baseY, z + hd), new(x + hw, baseY, z + hd), r1, r0, tiles, inside);
            Tri(mb, new(x - w * 0.5f, baseY, z - d * 0.5f), new(x - w * 0.5f, baseY, z + d * 0.5f), new(x - w * 0.5f, baseY + h, z), gable, inside);
            Tri(mb, new(x + w * 0.5f, baseY, z - d * 0.5f), new(x + w * 0.5f, baseY, z + d * 0.5f), new(x + w * 0.5f, baseY + h, z), gable, inside);
        }
        else
        {
            Vector3 r0 = new(x, baseY + h, z - hd), r1 = new(x, baseY + h, z + hd);
            Quad(mb, new(x - hw, baseY, z - hd), new(x - hw, baseY, z + hd), r1, r0, tiles, inside);
            Quad(mb, new(x + hw, baseY, z - hd), new(x + hw, baseY, z + hd), r1, r0, tiles, inside);
            Tri(mb, new(x - w * 0.5f, baseY, z - d * 0.5f), new(x + w * 0.5f, baseY, z - d * 0.5f), new(x, baseY + h, z - d * 0.5f), gable, inside);
            Tri(mb, new(x - w * 0.5f, baseY, z + d * 0.5f), new(x + w * 0.5f, baseY, z + d * 0.5f), new(x, baseY + h, z + d * 0.5f), gable, inside);
        }
    }

    /// <summary>A four-sided pyramid over a rectangle.</summary>
    public static void Pyramid(MeshBuilder mb, float x, float baseY, float z, float w, float d, float h, Color col)
    {
        var top = new Vector3(x, baseY + h, z);
        var inside = new Vector3(x, baseY + h * 0.25f, z);
        Vector3 a = new(x - w / 2, baseY, z - d / 2), b = new(x + w / 2, baseY, z - d / 2), c = new(x + w / 2, baseY, z + d / 2), e = new(x - w / 2, baseY, z + d / 2);
        Tri(mb, a, b, top, col, inside);
        Tri(mb, b, c, top, col, inside);
        Tri(mb, c, e, top, col, inside);
        Tri(mb, e, a, top, col, inside);
    }

    /// <summary>A number in [0, 1) fixed by its inputs.</summary>
    public static float Hash(int a, int b)
    {
        unchecked
        {
            var h = (uint)(a * 73856093) ^ (uint)(b * 19349663) ^ 0x9E3779B9u;
            h ^= h >> 16;
            h *= 0x7feb352d;
            h ^= h >> 15;
            h *= 0x846ca68b;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>A colour darkened (k below 1) or lightened toward white (k above 1).</summary>
    public static Color Shade(Color c, float k) => k <= 1f
        ? new Color(c.r * k, c.g * k, c.b * k, c.a)
        : Color.Lerp(c, Color.white, k - 1f);

    public static Color Hex(string hex) => Color.FromHex(hex);
}
