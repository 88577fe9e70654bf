/*
 * Builds one of eight downtown towers as a single mesh. Build picks a wall colour and a seed from
 * n, then one switch branch stacks boxes, cylinders and cones in a MeshBuilder, which becomes the
 * mesh at the end. Body returns the centre of the box it adds, and the window and panel helpers
 * need that centre with the same size to find the walls. Emission is state on the builder, so a
 * branch that raises it sets it back to 0 before adding unlit parts.
 */
using CitySmash.Platform;
using static CitySmash.Game.Templates.BuildingTemplates;
using static CitySmash.Game.Templates.MeshKit;

namespace CitySmash.Game.Templates;

/// <summary>Building set 0: downtown glass and steel.</summary>
internal static class DowntownBuildings
{
    public static Mesh Build(int n)
    {
        var mb = new MeshBuilder();
        // One colour for each n from 0 to 7; another n throws on the next line, so the default
        // branch runs only for 7.
        Color[] walls = { Hex("6F8BA4"), Hex("A7B4BF"), Hex("4E6A85"), Hex("C9CED3"), Hex("8FA3B5"), Hex("D8CBB0"), Hex("5C7C8F"), Hex("B3C2CC") };
        var wall = walls[n];
        var glass = Hex("23405E");
        var light = Hex("7FB3D5");
        var seed = 100 + n;
        const float z = FootZ;
        switch (n)
        {
            case 0:
            {
                var c = Body(mb, 0, 0, z, 1.4f, 4.2f, 1.5f, wall);
                WindowsAround(mb, c, C(1.4f, 4.2f, 1.5f), 0.35f, 0.4f, 0.22f, 0.26f, glass, seed);
                Block(mb, 0, 4.2f, z, 1.5f, 0.1f, 1.6f, Shade(wall, 0.7f));
                mb.AddCylinder(C(0.3f, 4.9f, z), 0.04f, 1.2f, 5, Hex("D0D0D0"));
                break;
            }
            case 1:
            {
                var c = Body(mb, 0, 0, z, 1.6f, 1.8f, 1.7f, wall);
                WindowsAround(mb, c, C(1.6f, 1.8f, 1.7f), 0.32f, 0.42f, 0.2f, 0.26f, glass, seed);
                // Each tier stands on the one beneath, at 1.8 and 3.2, so changing a height means
                // moving what is above it. c is reassigned because the windows must follow the new
                // tier's centre.
                c = Body(mb, 0, 1.8f, z, 1.2f, 1.4f, 1.3f, Shade(wall, 1.1f));
                WindowsAround(mb, c, C(1.2f, 1.4f, 1.3f), 0.3f, 0.42f, 0.18f, 0.26f, glass, seed + 1, 0.1f);
                c = Body(mb, 0, 3.2f, z, 0.8f, 1.0f, 0.9f, Shade(wall, 1.2f));
                WindowsAround(mb, c, C(0.8f, 1.0f, 0.9f), 0.28f, 0.42f, 0.16f, 0.26f, glass, seed + 2, 0.1f);
                mb.AddCone(C(0, 4.6f, z), 0.25f, 0.8f, 6, Hex("E5E8EC"));
                break;
            }
            case 2:
            {
                var c = Body(mb, 0, 0, z, 1.6f, 2.4f, 1.6f, wall);
                // Adding the face's value (0 to 3) gives the four sides different seeds, here 102
                // to 105.
                foreach (var f in AllFaces) Ribbons(mb, c, C(1.6f, 2.4f, 1.6f), f, 0.45f, 0.24f, glass, seed + (int)f);
                Block(mb, -0.35f, 2.4f, z - 0.2f, 0.4f, 0.25f, 0.4f, Hex("9AA3AA"));
                Block(mb, 0.35f, 2.4f, z + 0.25f, 0.3f, 0.18f, 0.5f, Hex("B5BCC2"));
                break;
            }
            case 3:
            {
                mb.AddCylinder(C(0, 1.8f, z), 0.74f, 3.6f, 10, wall);
                mb.emission = 0.9f;
                // Bands run from 0.45 up to 3.39, below the 3.6 top. Their radius is 0.015 over
                // the wall's, so they show outside it.
                for (int i = 0; i < 8; i++) mb.AddCylinder(C(0, 0.45f + i * 0.42f, z), 0.755f, 0.2f, 10, glass);
                mb.emission = 0f;
                mb.AddCone(C(0, 3.9f, z), 0.6f, 0.6f, 10, Shade(wall, 0.8f));
                break;
            }
            case 4:
            {
                var c = Body(mb, 0, 0, z, 1.6f, 0.8f, 1.7f, Shade(wall, 0.9f));
                Panel(mb, c, C(1.6f, 0.8f, 1.7f), BoxFace.PosZ, 0, -0.05f, 1.3f, 0.45f, light);
                foreach (var x in new[] { -0.42f, 0.42f })
                {
                    c = Body(mb, x, 0.8f, z, 0.66f, 3.0f, 0.8f, wall);
                    // The cast cuts ±4.2 to ±4, so the towers get seeds 100 and 108.
                    WindowsAround(mb, c, C(0.66f, 3.0f, 0.8f), 0.22f, 0.38f, 0.14f, 0.24f, glass, seed + (int)(x * 10), 0.12f);
                }
                // The towers' inner walls are at x ±0.09; a bridge 0.3 wide spans the gap and
                // sinks 0.06 into both.
                Block(mb, 0, 2.6f, z, 0.3f, 0.18f, 0.4f, Shade(wall, 0.7f));
                break;
            }
            case 5:
            {
                var c = Body(mb, 0, 0, z, 1.5f, 3.2f, 1.6f, wall);
                WindowsAround(mb, c, C(1.5f, 3.2f, 1.6f), 0.3f, 0.4f, 0.2f, 0.25f, glass, seed);
                mb.AddCylinder(C(0, 3.24f, z), 0.62f, 0.08f, 10, Hex("5A5F66"));
                // 3.28 is the top of the pad, whose 0.08 height is centred on 3.24; bars placed
                // lower would be buried in it.
                Block(mb, 0, 3.28f, z, 0.08f, 0.01f, 0.5f, Hex("F2F2F2"));
                Block(mb, -0.15f, 3.28f, z, 0.06f, 0.01f, 0.5f, Hex("F2F2F2"));
                Block(mb, 0.15f, 3.28f, z, 0.06f, 0.01f, 0.5f, Hex("F2F2F2"));
                break;
            }
            case 6:
            {
                var size = C(1.6f, 1.1f, 1.4f);
                var c = Body(mb, 0, 0, z - 0.15f, size.X, size.Y, size.Z, wall);
                mb.emission = 0.8f;
                Panel(mb, c, size, BoxFace.PosZ, 0, -0.15f, 1.4f, 0.5f, light);
                mb.emission = 0f;
                Block(mb, 0, 0.62f, z + 0.62f, 1.6f, 0.06f, 0.28f, Hex("E2574C"));
                mb.emission = 1f;
                Panel(mb, c, size, BoxFace.PosZ, 0, 0.38f, 0.9f, 0.2f, Hex("FFD45C"));
                mb.emission = 0f;
                break;
            }
            default:
            {
                var size = C(1.5f, 2.0f, 1.5f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, Shade(wall, 0.6f));
                foreach (var f in AllFaces) Ribbons(mb, c, size, f, 0.5f, 0.4f, light, seed + (int)f, 0.05f);
                Block(mb, 0, 2.0f, z, 1.56f, 0.08f, 1.56f, Hex("DDE3E8"));
                break;
            }
        }
        return mb.Build("Building 0/" + n);
    }
}
