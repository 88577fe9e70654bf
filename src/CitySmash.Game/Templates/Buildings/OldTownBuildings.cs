/*
 * Builds one of eight old-town buildings as one mesh. Build picks wall, roof and seed from n, then
 * a switch branch adds the parts. Plain houses go through the local function House, which turns a
 * position, size and colours into body, windows, door and gable roof; the other shapes call the
 * helpers directly with the centre that Body returns. Parts share one MeshBuilder, so mb.emission
 * is put back to 0 after each lit panel.
 */
using CitySmash.Platform;
using static CitySmash.Game.Templates.BuildingTemplates;
using static CitySmash.Game.Templates.MeshKit;

namespace CitySmash.Game.Templates;

/// <summary>Building set 1: old town, plaster and tiles.</summary>
internal static class OldTownBuildings
{
    public static Mesh Build(int n)
    {
        var mb = new MeshBuilder();
        Color[] walls = { Hex("F1E3C6"), Hex("E3B86B"), Hex("C96B4B"), Hex("E8A8A0"), Hex("B8D0DE"), Hex("EAD7A4"), Hex("D9C2B0"), Hex("F3EDE0") };
        Color[] roofs = { Hex("B5523B"), Hex("8E4A3A"), Hex("5B6470"), Hex("A84B32") };
        var wall = walls[n];
        // Eight walls share four roofs, so n = 5 takes roof 1.
        var roof = roofs[n % roofs.Length];
        var glass = Hex("33475C");
        var seed = 200 + n;
        const float z = FootZ;

        void House(float x, float zz, float w, float h, float d, Color wl, Color rf, float roofH, bool ridgeX, int sd)
        {
            var size = C(w, h, d);
            var c = Body(mb, x, 0, zz, w, h, d, wl);
            WindowsAround(mb, c, size, 0.4f, 0.55f, 0.16f, 0.24f, glass, sd, 0.35f);
            // The offset counts from the wall's centre: for h 1.6 it is −0.63, which puts the door
            // between 0 and 0.34 above the ground.
            Panel(mb, c, size, BoxFace.PosZ, 0, -h * 0.5f + 0.17f, 0.2f, 0.34f, Hex("6B4428"));
            GableRoof(mb, x, h, zz, w, d, roofH, ridgeX, rf, wl);
        }

        switch (n)
        {
            case 0: House(0, z, 1.2f, 1.6f, 1.5f, wall, roof, 0.6f, true, seed); break;
            case 1:
                House(0, z, 1.6f, 1.2f, 1.4f, wall, roof, 0.55f, true, seed);
                // The chimney starts inside the roof at 1.3 and ends at 2.0, above the 1.75 ridge.
                Block(mb, 0.45f, 1.3f, z - 0.3f, 0.18f, 0.7f, 0.18f, Hex("8A5A44"));
                break;
            case 2:
            {
                var size = C(1.0f, 2.4f, 1.0f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall);
                WindowsAround(mb, c, size, 0.35f, 0.55f, 0.15f, 0.24f, glass, seed, 0.35f);
                Pyramid(mb, 0, 2.4f, z, 1.16f, 1.16f, 0.8f, roof);
                break;
            }
            case 3:
                House(-0.41f, z, 0.76f, 1.5f, 1.5f, wall, roof, 0.5f, false, seed);
                // Here n is 3, so the neighbour takes wall 6 and roof 0 and differs from the first
                // house, as does its seed.
                House(0.41f, z, 0.76f, 1.9f, 1.5f, walls[(n + 3) % 8], roofs[(n + 1) % 4], 0.5f, false, seed + 1);
                break;
            case 4:
            {
                House(-0.25f, z, 1.05f, 1.3f, 1.6f, wall, roof, 0.6f, false, seed);
                var size = C(0.5f, 2.8f, 0.5f);
                var c = Body(mb, 0.52f, 0, z + 0.1f, size.X, size.Y, size.Z, Shade(wall, 0.95f));
                mb.emission = 0.7f;
                // The pale panel sits at 2.4, 1.0 above the tower's centre, and stays under the
                // 2.8 roof line.
                Panel(mb, c, size, BoxFace.PosZ, 0, 1.0f, 0.3f, 0.3f, Hex("F4F0DC"));
                mb.emission = 0f;
                Pyramid(mb, 0.52f, 2.8f, z + 0.1f, 0.6f, 0.6f, 0.9f, roofs[2]);
                break;
            }
            case 5:
            {
                var size = C(1.5f, 1.3f, 1.5f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall);
                WindowsAround(mb, c, size, 0.4f, 0.55f, 0.18f, 0.26f, glass, seed, 0.6f);
                mb.emission = 0.8f;
                Panel(mb, c, size, BoxFace.PosZ, 0, -0.4f, 1.1f, 0.35f, Hex("9CC7E0"));
                mb.emission = 0f;
                // The front wall is at z + 0.75, so the awning starts 0.055 inside it and shows no
                // gap.
                Block(mb, 0, 0.62f, z + 0.82f, 1.3f, 0.05f, 0.25f, Hex("3F8F5A"));
                Block(mb, 0, 1.3f, z, 1.56f, 0.12f, 1.56f, Shade(wall, 0.8f));
                break;
            }
            case 6:
            {
                var size = C(1.5f, 1.0f, 1.4f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall);
                WindowsAround(mb, c, size, 0.42f, 0.6f, 0.2f, 0.3f, glass, seed, 0.3f);
                Pyramid(mb, 0, 1.0f, z, 1.7f, 1.6f, 0.55f, roof);
                break;
            }
            default: House(0, z, 1.4f, 2.2f, 1.5f, wall, roof, 0.55f, true, seed); break;
        }
        return mb.Build("Building 1/" + n);
    }
}
