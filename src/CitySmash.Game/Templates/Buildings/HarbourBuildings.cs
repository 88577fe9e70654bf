/*
 * Builds one of eight harbour structures, among them a shed, silos, stacked containers and storage
 * tanks, as one mesh. Build takes colour and seed from n, lets one switch branch add the parts,
 * then names and returns the result. Heights follow two conventions: Block and Body take the y of
 * their underside, while cylinders, cones and frustums are placed by their middle. Glowing parts
 * are added between raising mb.emission and returning it to 0, as the setting carries over to
 * whatever is added next.
 */
using CitySmash.Platform;
using static CitySmash.Game.Templates.BuildingTemplates;
using static CitySmash.Game.Templates.MeshKit;

namespace CitySmash.Game.Templates;

/// <summary>Building set 2: harbour and industry.</summary>
internal static class HarbourBuildings
{
    public static Mesh Build(int n)
    {
        var mb = new MeshBuilder();
        Color[] walls = { Hex("B5553C"), Hex("3F7F86"), Hex("8C9196"), Hex("2F4A6B"), Hex("E0B33A"), Hex("9DA7A0"), Hex("C0392B"), Hex("6E7F89") };
        // Runs before the switch, so n outside 0 to 7 throws even though the switch has a default.
        var wall = walls[n];
        var glass = Hex("2E5266");
        var seed = 300 + n;
        const float z = FootZ;
        switch (n)
        {
            case 0:
            {
                var size = C(1.6f, 1.1f, 1.7f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall);
                foreach (var f in AllFaces) Ribbons(mb, c, size, f, 0.8f, 0.16f, glass, seed, 0.2f);
                Panel(mb, c, size, BoxFace.PosZ, 0, -0.25f, 0.7f, 0.6f, Hex("5A5F66"));
                // Three roofs 0.53 wide, spaced 0.53 apart, meet edge to edge and cover 1.59 of
                // the 1.6 width.
                for (int i = 0; i < 3; i++) GableRoof(mb, -0.53f + i * 0.53f, 1.1f, z, 0.53f, 1.7f, 0.35f, false, Shade(wall, 0.75f), wall, 0f);
                break;
            }
            case 1:
            {
                Block(mb, 0, 0, z, 1.6f, 0.3f, 1.6f, Hex("8C9196"));
                foreach (var x in new[] { -0.4f, 0.4f })
                {
                    // Centred at 1.3 with height 2.0, the silo stands from 0.3, the top of the
                    // base, to 2.3, where the cone begins.
                    mb.AddCylinder(C(x, 1.3f, z), 0.36f, 2.0f, 10, Shade(wall, 1.2f));
                    mb.AddCone(C(x, 2.5f, z), 0.38f, 0.4f, 10, Hex("B8BEC4"));
                    mb.emission = 0.6f;
                    mb.AddCylinder(C(x, 1.0f, z), 0.37f, 0.08f, 10, glass);
                    mb.emission = 0f;
                }
                break;
            }
            case 2:
            {
                var size = C(1.5f, 1.2f, 1.5f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall);
                WindowsAround(mb, c, size, 0.3f, 0.45f, 0.2f, 0.18f, glass, seed, 0.5f);
                // Five sections 0.45 high at 0.45 steps join without gaps. The first starts at
                // 1.175, just inside the 1.2 roof, and the radius shrinks from 0.17 to 0.13.
                for (int i = 0; i < 5; i++)
                    mb.AddCylinder(C(0.45f, 1.4f + i * 0.45f, z - 0.4f), 0.17f - i * 0.01f, 0.45f, 8, i % 2 == 0 ? Hex("E8E8E8") : Hex("C83A2E"));
                break;
            }
            case 3:
            {
                Color[] boxes = { Hex("C0392B"), Hex("2E86C1"), Hex("F1C40F"), Hex("27AE60"), Hex("E67E22"), Hex("8E44AD") };
                for (int level = 0; level < 3; level++)
                    for (int i = 0; i < 2; i++)
                    {
                        // With n = 3 the index runs 3, 4, 5, 0, 1, 2, so the six containers show
                        // each colour once.
                        var col = boxes[(level * 2 + i + n) % boxes.Length];
                        Block(mb, -0.4f + i * 0.8f, level * 0.52f, z, 0.76f, 0.5f, 1.6f, col);
                    }
                mb.emission = 0.6f;
                Block(mb, -0.4f, 1.56f, z + 0.5f, 0.5f, 0.3f, 0.5f, Hex("F2F2E0"));
                mb.emission = 0f;
                break;
            }
            case 4:
            {
                var size = C(1.3f, 2.0f, 1.4f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall);
                foreach (var f in AllFaces) Ribbons(mb, c, size, f, 0.45f, 0.22f, Hex("A8D4E6"), seed + (int)f);
                mb.AddCylinder(C(0, 2.1f, z), 0.08f, 0.2f, 6, Hex("D0D0D0"));
                mb.AddCylinder(C(0, 2.25f, z), 0.4f, 0.04f, 10, Hex("E8E8E8"));
                break;
            }
            case 5:
            {
                var size = C(1.6f, 0.9f, 1.6f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall, Hex("DADFE3"));
                Panel(mb, c, size, BoxFace.PosZ, -0.4f, -0.1f, 0.55f, 0.65f, Hex("E0E4E8"));
                Panel(mb, c, size, BoxFace.PosZ, 0.4f, -0.1f, 0.55f, 0.65f, Hex("E0E4E8"));
                mb.emission = 0.9f;
                Panel(mb, c, size, BoxFace.PosZ, 0, 0.37f, 1.2f, 0.1f, Hex("FFE08A"));
                mb.emission = 0f;
                break;
            }
            case 6:
            {
                Block(mb, 0, 0, z, 1.1f, 0.4f, 1.1f, Hex("D9D4C7"));
                // Each section's upper radius equals the next one's lower radius (0.42 to 0.40,
                // then 0.40 to 0.38), which keeps the taper unbroken; change the 0.02 step and the
                // 0.40 together.
                for (int i = 0; i < 6; i++) mb.AddFrustum(C(0, 0.65f + i * 0.45f, z), 0.42f - i * 0.02f, 0.40f - i * 0.02f, 0.45f, 10, i % 2 == 0 ? Hex("F2F2F2") : Hex("D6312B"));
                mb.emission = 1f;
                mb.AddCylinder(C(0, 3.3f, z), 0.26f, 0.3f, 8, Hex("FFF2A8"));
                mb.emission = 0f;
                mb.AddCone(C(0, 3.65f, z), 0.32f, 0.4f, 8, Hex("333B44"));
                break;
            }
            default:
            {
                Block(mb, 0, 0, z, 1.6f, 0.15f, 1.7f, Hex("7D8287"));
                // zz is the tank's own depth, since z is taken by the constant. The front tank
                // reaches z 0.37, inside the footprint's 0.4 limit.
                foreach (var (x, zz, r) in new[] { (-0.42f, z - 0.4f, 0.36f), (0.42f, z - 0.4f, 0.36f), (0f, z + 0.42f, 0.4f) })
                {
                    mb.AddCylinder(C(x, 0.65f, zz), r, 1.0f, 10, Shade(wall, 1.3f));
                    mb.AddCylinder(C(x, 1.17f, zz), r * 0.9f, 0.04f, 10, Hex("C9CDD1"));
                }
                break;
            }
        }
        return mb.Build("Building 2/" + n);
    }
}
