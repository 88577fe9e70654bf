/*
 * Builds one of eight dark buildings with neon trim as one mesh. Build derives a wall colour, two
 * neon colours and a seed from n, and one switch branch adds the masses and the bright lines on
 * them. The glow comes from mb.emission, a setting on the shared builder that stays in force until
 * changed, so lit parts are wrapped in a raise and a reset. The local function Strips does its own
 * raise and reset.
 */
using CitySmash.Platform;
using static CitySmash.Game.Templates.BuildingTemplates;
using static CitySmash.Game.Templates.MeshKit;

namespace CitySmash.Game.Templates;

/// <summary>Building set 5: neon city.</summary>
internal static class NeonBuildings
{
    public static Mesh Build(int n)
    {
        var mb = new MeshBuilder();
        Color[] walls = { Hex("1C1830"), Hex("2A2248"), Hex("121A2E"), Hex("302040"), Hex("1E2A40"), Hex("241C3A"), Hex("161428"), Hex("2C2444") };
        Color[] neons = { Hex("FF3FD0"), Hex("3FF0FF"), Hex("B6FF3F"), Hex("FFB03F") };
        var wall = walls[n];
        var neon = neons[n % 4];
        // The wrap keeps the second colour in range and different from the first: n = 3 gives
        // indices 3 and 0.
        var neon2 = neons[(n + 1) % 4];
        var glass = Hex("6050A0");
        var seed = 600 + n;
        const float z = FootZ;

        // Puts a lit post on each vertical edge of a box given by its centre x and zz, its base
        // and its size. It leaves emission at 0, so a caller that had raised it must raise it
        // again.
        void Strips(float x, float baseY, float zz, float w, float h, float d, Color col)
        {
            mb.emission = 1f;
            // Signs times half the size give the corners: w 1.4 puts posts at x ±0.7, half inside
            // the wall and half outside.
            foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
                Block(mb, x + sx * w * 0.5f, baseY, zz + sz * d * 0.5f, 0.06f, h, 0.06f, col);
            mb.emission = 0f;
        }

        switch (n)
        {
            case 0:
            {
                var size = C(1.4f, 4.4f, 1.5f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall);
                foreach (var f in AllFaces) Ribbons(mb, c, size, f, 0.5f, 0.16f, glass, seed + (int)f);
                Strips(0, 0, z, 1.4f, 4.4f, 1.5f, neon);
                break;
            }
            case 1:
            {
                for (int i = 0; i < 3; i++)
                {
                    // Widths go 1.5, 1.1, 0.7, and each tier starts at i * h, so the spire's foot
                    // at 4.2 meets the third top.
                    float w = 1.5f - i * 0.4f, h = 1.4f;
                    var size = C(w, h, w + 0.1f);
                    var c = Body(mb, 0, i * h, z, size.X, size.Y, size.Z, wall);
                    WindowsAround(mb, c, size, 0.3f, 0.35f, 0.18f, 0.12f, glass, seed + i, 0.15f);
                    mb.emission = 1f;
                    Block(mb, 0, i * h + h - 0.06f, z, w + 0.04f, 0.06f, w + 0.14f, neon);
                    mb.emission = 0f;
                }
                mb.emission = 1f;
                mb.AddCone(C(0, 5.0f, z), 0.2f, 1.6f, 6, neon2);
                mb.emission = 0f;
                break;
            }
            case 2:
            {
                mb.AddCylinder(C(0, 2.0f, z), 0.7f, 4.0f, 8, wall);
                mb.emission = 1f;
                for (int i = 0; i < 6; i++) mb.AddCylinder(C(0, 0.5f + i * 0.65f, z), 0.73f, 0.08f, 8, i % 2 == 0 ? neon : neon2);
                mb.emission = 0f;
                mb.AddCone(C(0, 4.25f, z), 0.5f, 0.5f, 8, Shade(wall, 1.5f));
                break;
            }
            case 3:
            {
                for (int i = 0; i < 5; i++)
                {
                    float w = 1.6f - i * 0.3f;
                    var size = C(w, 0.6f, w + 0.08f);
                    var c = Body(mb, 0, i * 0.6f, z, size.X, size.Y, size.Z, wall);
                    // The seed offset is i, so one tier's four sides share a seed; even tiers get
                    // neon ribbons, odd ones glass.
                    foreach (var f in AllFaces) Ribbons(mb, c, size, f, 0.6f, 0.12f, i % 2 == 0 ? neon : glass, seed + i);
                }
                break;
            }
            case 4:
            {
                foreach (var x in new[] { -0.45f, 0.45f })
                {
                    var size = C(0.6f, 3.6f, 0.9f);
                    var c = Body(mb, x, 0, z, size.X, size.Y, size.Z, wall);
                    WindowsAround(mb, c, size, 0.2f, 0.4f, 0.1f, 0.2f, glass, seed + (int)(x * 10));
                    Strips(x, 0, z, 0.6f, 3.6f, 0.9f, x < 0 ? neon : neon2);
                }
                mb.emission = 1f;
                // The towers' inner walls are at x ±0.15, so the 0.4 wide bridge reaches 0.05 into
                // each.
                Block(mb, 0, 2.5f, z, 0.4f, 0.16f, 0.5f, neon);
                mb.emission = 0f;
                break;
            }
            case 5:
            {
                Block(mb, 0, 0, z, 1.6f, 0.5f, 1.7f, wall);
                // Centred on the block's top, the sphere shows only its upper half, as a dome.
                mb.AddSphere(C(0, 0.5f, z), 0.78f, 10, 6, Shade(wall, 1.6f));
                mb.emission = 1f;
                mb.AddCylinder(C(0, 0.52f, z), 0.82f, 0.06f, 10, neon);
                mb.emission = 0f;
                break;
            }
            case 6:
            {
                var size = C(1.5f, 1.8f, 1.5f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall);
                WindowsAround(mb, c, size, 0.3f, 0.4f, 0.18f, 0.16f, glass, seed);
                mb.emission = 1f;
                Block(mb, 0, 1.8f, z - 0.2f, 1.3f, 0.9f, 0.06f, neon2);
                mb.emission = 0f;
                mb.AddCylinder(C(-0.5f, 1.9f, z - 0.2f), 0.03f, 0.2f, 4, Hex("888888"));
                mb.AddCylinder(C(0.5f, 1.9f, z - 0.2f), 0.03f, 0.2f, 4, Hex("888888"));
                break;
            }
            default:
            {
                var size = C(0.8f, 5.0f, 0.8f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall);
                WindowsAround(mb, c, size, 0.26f, 0.5f, 0.12f, 0.18f, glass, seed);
                Strips(0, 0, z, 0.8f, 5.0f, 0.8f, neon);
                // Strips has left emission at 0, so the mast takes the neon colour without the
                // glow.
                mb.AddCylinder(C(0, 5.35f, z), 0.03f, 0.7f, 4, neon2);
                break;
            }
        }
        return mb.Build("Building 5/" + n);
    }
}
