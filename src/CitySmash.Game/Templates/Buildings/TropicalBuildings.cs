/*
 * Builds one of eight resort buildings as one mesh: a switch on n chooses towers, terraces, huts
 * or a row of pastel houses and fills a MeshBuilder, which Build turns into the mesh at the end.
 * Wall colour and seed come from n, though case 5 brings its own colours. Body gives back the
 * centre of the box it adds; windows and balconies are placed from that centre and a size vector,
 * so both must describe the same box.
 */
using System.Numerics;
using CitySmash.Platform;
using static CitySmash.Game.Templates.BuildingTemplates;
using static CitySmash.Game.Templates.MeshKit;

namespace CitySmash.Game.Templates;

/// <summary>Building set 3: tropical resort.</summary>
internal static class TropicalBuildings
{
    public static Mesh Build(int n)
    {
        var mb = new MeshBuilder();
        Color[] walls = { Hex("F7F4EC"), Hex("F49A86"), Hex("9ED9C0"), Hex("F6D87A"), Hex("8CCBE8"), Hex("FFFFFF"), Hex("F7C6D9"), Hex("E9F1E4") };
        var wall = walls[n];
        var glass = Hex("2F8FA8");
        var thatch = Hex("C9A46A");
        var pool = Hex("4FC3E8");
        var seed = 400 + n;
        const float z = FootZ;

        // Lays slabs along the front from 0.4 up, stopping 0.2 short of the top; height 3.0 with
        // step 0.45 gives six, at 0.4 to 2.65. y counts from the ground, so the body must stand
        // there, and floor must be above 0 or the loop never ends.
        void Balconies(Vector3 c, Vector3 size, float floor)
        {
            for (float y = 0.4f; y < size.Y - 0.2f; y += floor)
                Block(mb, c.X, y, c.Z + size.Z * 0.5f + 0.05f, size.X - 0.1f, 0.05f, 0.12f, Hex("FFFFFF"));
        }

        switch (n)
        {
            case 0:
            {
                var size = C(1.5f, 3.0f, 1.4f);
                var c = Body(mb, 0, 0, z - 0.1f, size.X, size.Y, size.Z, wall);
                WindowsAround(mb, c, size, 0.3f, 0.45f, 0.2f, 0.28f, glass, seed);
                Balconies(c, size, 0.45f);
                break;
            }
            case 1:
            {
                for (int i = 0; i < 3; i++)
                {
                    var size = C(1.6f - i * 0.2f, 0.9f, 1.7f - i * 0.45f);
                    // Depth shrinks by 0.45 and the centre moves back by 0.22, so the backs stay
                    // nearly in line and the steps open at the front.
                    var c = Body(mb, 0, i * 0.9f, z - i * 0.22f, size.X, size.Y, size.Z, wall);
                    WindowGrid(mb, c, size, BoxFace.PosZ, 5 - i, 0.45f, 0.2f, 0.25f, glass, seed + i, 0.1f);
                    Block(mb, 0, i * 0.9f + 0.9f, z - i * 0.22f + size.Z * 0.5f - 0.12f, size.X, 0.12f, 0.24f, Hex("6FBF73"));
                }
                break;
            }
            case 2:
            {
                var size = C(1.5f, 0.9f, 1.5f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall);
                WindowsAround(mb, c, size, 0.45f, 0.6f, 0.25f, 0.35f, glass, seed, 0.2f);
                Pyramid(mb, 0, 0.9f, z, 1.8f, 1.8f, 0.7f, thatch);
                break;
            }
            case 3:
            {
                mb.AddCylinder(C(0, 1.3f, z), 0.7f, 2.6f, 10, wall);
                mb.emission = 0.8f;
                for (int i = 0; i < 5; i++) mb.AddCylinder(C(0, 0.5f + i * 0.45f, z), 0.715f, 0.18f, 10, glass);
                mb.emission = 0f;
                // The sphere's centre is at the wall's top and its radius is under 0.7, so the
                // lower half is hidden and a dome remains.
                mb.AddSphere(C(0, 2.6f, z), 0.62f, 10, 6, Hex("3BA6C9"));
                break;
            }
            case 4:
            {
                var size = C(1.6f, 1.5f, 1.6f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall);
                WindowsAround(mb, c, size, 0.32f, 0.45f, 0.2f, 0.26f, glass, seed);
                Block(mb, 0, 1.5f, z, 1.66f, 0.08f, 1.66f, Hex("EDE6D6"));
                // 1.58 is the top of the 0.08 deck laid on the 1.5 roof; the pool must rest on
                // that to be seen.
                Block(mb, -0.2f, 1.58f, z - 0.2f, 0.9f, 0.02f, 0.9f, pool);
                mb.AddCylinder(C(0.5f, 1.85f, z + 0.4f), 0.02f, 0.5f, 4, Hex("FFFFFF"));
                mb.AddCone(C(0.5f, 2.1f, z + 0.4f), 0.3f, 0.16f, 8, Hex("F26B5B"));
                break;
            }
            case 5:
            {
                Color[] pastel = { Hex("F6D87A"), Hex("9ED9C0"), Hex("F49A86") };
                for (int i = 0; i < 3; i++)
                {
                    var h = 1.2f + 0.3f * (i % 2);
                    var size = C(0.5f, h, 1.5f);
                    var c = Body(mb, -0.53f + i * 0.53f, 0, z, size.X, size.Y, size.Z, pastel[i]);
                    WindowGrid(mb, c, size, BoxFace.PosZ, 1, 0.45f, 0.22f, 0.28f, glass, seed + i);
                    // The sides go without windows; neighbours stand only 0.03 apart. Adding 9
                    // keeps the back seeds (414 to 416) clear of the front ones (405 to 407).
                    WindowGrid(mb, c, size, BoxFace.NegZ, 1, 0.45f, 0.22f, 0.28f, glass, seed + i + 9);
                    Block(mb, c.X, h, z, 0.54f, 0.07f, 1.54f, Hex("FFFFFF"));
                }
                break;
            }
            case 6:
            {
                var size = C(1.1f, 3.6f, 1.1f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall);
                WindowsAround(mb, c, size, 0.28f, 0.45f, 0.16f, 0.26f, glass, seed);
                // Seven slabs, at 0.45 to 3.15, ring the tower and stand out 0.07 on each side.
                for (float y = 0.45f; y < 3.5f; y += 0.45f) Block(mb, 0, y, z, 1.24f, 0.04f, 1.24f, Hex("F0F0F0"));
                Block(mb, 0, 3.6f, z, 0.6f, 0.3f, 0.6f, Hex("F26B5B"));
                break;
            }
            default:
            {
                foreach (var x in new[] { -0.42f, 0.42f })
                {
                    var size = C(0.72f, 0.8f, 1.3f);
                    var c = Body(mb, x, 0, z, size.X, size.Y, size.Z, x < 0 ? wall : Hex("F6D87A"));
                    WindowGrid(mb, c, size, BoxFace.PosZ, 2, 0.6f, 0.18f, 0.3f, glass, seed + (x < 0 ? 1 : 2), 0.2f);
                    GableRoof(mb, x, 0.8f, z, 0.72f, 1.3f, 0.5f, false, thatch, wall, 0.1f);
                }
                break;
            }
        }
        return mb.Build("Building 3/" + n);
    }
}
