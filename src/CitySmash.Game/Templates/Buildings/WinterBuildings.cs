/*
 * Builds one of eight snow-roofed buildings as one mesh. Build takes wall colour and seed from n,
 * and the switch either calls the local function Chalet, with extras added around it, or puts the
 * shape together from the shared helpers. z is the centre of the footprint at −0.45, and the
 * branches place parts as offsets from it. Emission stays set on the builder until changed, hence
 * the resets after lit panels.
 */
using CitySmash.Platform;
using static CitySmash.Game.Templates.BuildingTemplates;
using static CitySmash.Game.Templates.MeshKit;

namespace CitySmash.Game.Templates;

/// <summary>Building set 4: winter village.</summary>
internal static class WinterBuildings
{
    public static Mesh Build(int n)
    {
        var mb = new MeshBuilder();
        Color[] walls = { Hex("8A5A3B"), Hex("A0522D"), Hex("B23A3A"), Hex("E8DCC2"), Hex("6D4C35"), Hex("9A9A9A"), Hex("C26A3D"), Hex("D9C9A8") };
        var wall = walls[n];
        var snow = Hex("F4F7FB");
        var glass = Hex("4A5670");
        var seed = 500 + n;
        const float z = FootZ;

        void Chalet(float x, float zz, float w, float h, float d, Color wl, float roofH, int sd)
        {
            var size = C(w, h, d);
            var c = Body(mb, x, 0, zz, w, h, d, wl);
            WindowsAround(mb, c, size, 0.42f, 0.5f, 0.18f, 0.22f, glass, sd, 0.3f);
            // Measured from the wall's centre, this offset rests the door's 0.34 height on the
            // ground, whatever h is.
            Panel(mb, c, size, BoxFace.PosZ, 0, -h * 0.5f + 0.17f, 0.22f, 0.34f, Hex("4A3020"));
            GableRoof(mb, x, h, zz, w, d, roofH, false, snow, Shade(wl, 0.9f), 0.12f);
        }

        switch (n)
        {
            case 0: Chalet(0, z, 1.4f, 1.1f, 1.4f, wall, 0.9f, seed); break;
            case 1:
                Chalet(0, z, 1.6f, 1.6f, 1.6f, wall, 0.8f, seed);
                Block(mb, 0, 0.85f, z + 0.85f, 1.4f, 0.05f, 0.22f, Hex("5A3A24"));
                break;
            case 2:
            {
                Chalet(0, z - 0.2f, 1.0f, 1.2f, 1.3f, wall, 0.7f, seed);
                var size = C(0.55f, 2.3f, 0.55f);
                // The tower starts 0.175 behind the chalet's front wall, so the two join, and its
                // front reaches z 0.375, inside the 0.4 limit.
                var c = Body(mb, 0, 0, z + 0.55f, size.X, size.Y, size.Z, Shade(wall, 1.1f));
                mb.emission = 0.9f;
                Panel(mb, c, size, BoxFace.PosZ, 0, 0.7f, 0.22f, 0.36f, Hex("F2C46B"));
                mb.emission = 0f;
                Pyramid(mb, 0, 2.3f, z + 0.55f, 0.7f, 0.7f, 1.0f, snow);
                break;
            }
            case 3:
                Chalet(-0.42f, z, 0.74f, 0.9f, 1.2f, wall, 0.6f, seed);
                Chalet(0.42f, z - 0.2f, 0.74f, 1.1f, 1.2f, walls[(n + 3) % 8], 0.6f, seed + 3);
                break;
            case 4:
            {
                var size = C(1.4f, 0.3f, 1.6f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall);
                GableRoof(mb, 0, 0.3f, z, 1.4f, 1.6f, 1.9f, false, snow, wall, 0.1f);
                mb.emission = 0.8f;
                // The front here is the gable, which has no box of its own, so a made-up box is
                // passed. Its depth of 1.6 matches the body's, which puts the window in the plane
                // of the front wall.
                Panel(mb, C(0, 0.9f, z), C(0.8f, 1.0f, 1.6f), BoxFace.PosZ, 0, 0, 0.5f, 0.6f, glass);
                mb.emission = 0f;
                break;
            }
            case 5:
            {
                var size = C(1.0f, 2.2f, 1.0f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall);
                WindowsAround(mb, c, size, 0.36f, 0.5f, 0.16f, 0.22f, glass, seed, 0.35f);
                Pyramid(mb, 0, 2.2f, z, 1.2f, 1.2f, 0.9f, snow);
                break;
            }
            case 6:
                Chalet(0, z, 1.6f, 1.4f, 1.4f, wall, 0.8f, seed);
                // Both chimneys start within the roof at 1.6 and end at 2.4, above its 2.2 ridge.
                Block(mb, -0.5f, 1.6f, z - 0.35f, 0.2f, 0.8f, 0.2f, Hex("7A7A7A"));
                Block(mb, 0.5f, 1.6f, z - 0.35f, 0.2f, 0.8f, 0.2f, Hex("7A7A7A"));
                break;
            default:
            {
                var size = C(1.4f, 2.4f, 1.5f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall, snow);
                WindowsAround(mb, c, size, 0.35f, 0.48f, 0.18f, 0.24f, glass, seed);
                // The snow cap overhangs the walls by 0.05 on each side.
                Block(mb, 0, 2.4f, z, 1.5f, 0.14f, 1.6f, snow);
                break;
            }
        }
        return mb.Build("Building 4/" + n);
    }
}
