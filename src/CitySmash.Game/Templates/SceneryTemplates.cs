using System.Numerics;
using CitySmash.Platform;
using static CitySmash.Game.Templates.MeshKit;

namespace CitySmash.Game.Templates;

/// <summary>
/// The island's ground pieces and sky: road tile, water tile, the ground plane (10 × 10 at scale 1,
/// tinted by the colour manager), the rocky underside of the floating island and three clouds.
/// </summary>
public static class SceneryTemplates
{
    private static Vector3 C(float x, float y, float z) => new(x, y, z);

    /// <summary>One cell of asphalt, a hair above the ground so the two never flicker.</summary>
    public static Mesh Road()
    {
        var mb = new MeshBuilder();
        mb.AddQuadUp(C(0, 0.012f, 0), new Vector2(1f, 1f), Hex("4A4E57"));
        mb.AddQuadUp(C(0, 0.014f, 0), new Vector2(0.12f, 0.12f), Hex("6A6F78"));
        return mb.Build("Road");
    }

    public static Mesh Water()
    {
        var mb = new MeshBuilder();
        mb.AddQuadUp(C(0, 0.01f, 0), new Vector2(1f, 1f), Hex("3A9AD9"));
        return mb.Build("Water");
    }

    public static Mesh Ground()
    {
        var mb = new MeshBuilder();
        mb.AddQuadUp(Vector3.Zero, new Vector2(10f, 10f), Color.white);
        return mb.Build("Ground");
    }

    /// <summary>
    /// The underside at scale 1 is 5 × 5 across, like a ground plane at half that scale, and one unit
    /// deep: a dirt rim under the plane's edge, then rock narrowing to a point.
    /// </summary>
    public static Mesh IslandUnder()
    {
        var mb = new MeshBuilder();
        var dirt = Hex("8B6B4A");
        var rock = Hex("6E5E50");
        mb.AddBox(C(0, -0.02f, 0), C(5f, 0.04f, 5f), dirt, Hex("6FA85A"));
        var saved = mb.rotation;
        mb.rotation = Rotations.Euler(0, 22.5f, 0);
        mb.AddFrustum(C(0, -0.16f, 0), 3.3f, 3.0f, 0.24f, 8, dirt);
        mb.AddFrustum(C(0, -0.52f, 0), 3.0f, 1.2f, 0.48f, 8, rock);
        mb.AddCone(C(0, -0.88f, 0), 1.2f, 0.24f, 8, Shade(rock, 0.8f));
        mb.rotation = saved;
        for (int i = 0; i < 10; i++)
        {
            var a = i * 36f * Mathf.Deg2Rad;
            var r = 2.2f + 0.5f * Hash(i, 3);
            mb.AddSphere(C(MathF.Cos(a) * r, -0.32f - 0.1f * Hash(i, 5), MathF.Sin(a) * r), 0.35f + 0.2f * Hash(i, 7), 6, 3, Shade(rock, 0.9f + 0.2f * Hash(i, 9)));
        }
        return mb.Build("IslandUnder");
    }

    /// <summary>Three cloud shapes, each a cluster of soft white puffs about two units across.</summary>
    public static Mesh Cloud(int n)
    {
        var mb = new MeshBuilder();
        var white = Hex("FFFFFF");
        var shade = Hex("E6EEF5");
        var puffs = n switch
        {
            0 => new[] { (0f, 0f, 0f, 0.6f), (0.55f, -0.1f, 0.1f, 0.45f), (-0.55f, -0.12f, -0.05f, 0.42f), (0.1f, 0.25f, 0f, 0.4f) },
            1 => new[] { (0f, 0f, 0f, 0.5f), (0.7f, -0.05f, 0f, 0.5f), (-0.7f, -0.1f, 0.1f, 0.38f), (1.2f, -0.15f, -0.1f, 0.3f), (0.35f, 0.25f, 0f, 0.35f) },
            _ => new[] { (0f, 0f, 0f, 0.45f), (0.4f, 0.05f, 0.3f, 0.4f), (-0.4f, -0.05f, -0.2f, 0.4f), (0f, -0.1f, 0.5f, 0.32f) },
        };
        foreach (var (x, y, z, r) in puffs)
            mb.AddSphere(C(x, y, z), r, 8, 5, y < 0 ? shade : white);
        return mb.Build("Cloud " + n);
    }
}
