using System.Numerics;
using CitySmash.Platform;
using static CitySmash.Game.Templates.MeshKit;

namespace CitySmash.Game.Templates;

/// <summary>
/// The six building sets, eight buildings each: glass downtown, old town, harbour, tropical
/// resort, winter village and neon city. A building's front looks along +z (toward its road);
/// its footprint stays inside x −0.8…0.8, z −1.3…0.4 (cells), which fits every anchor beside a
/// road. Windows carry the emission mask, so they glow at night.
/// </summary>
public static class BuildingTemplates
{
    public const int SetCount = 6;
    public const int PerSet = 8;

    /// <summary>The centre of the footprint, set back from the anchor cell toward the block.</summary>
    public const float FootZ = -0.45f;

    public static Mesh Build(int set, int n) => set switch
    {
        0 => Downtown(n),
        1 => OldTown(n),
        2 => Harbour(n),
        3 => Tropical(n),
        4 => Winter(n),
        _ => Neon(n),
    };

    private static Vector3 C(float x, float y, float z) => new(x, y, z);

    /// <summary>A body with windows all round, standing on the ground.</summary>
    private static Vector3 Body(MeshBuilder mb, float x, float baseY, float z, float w, float h, float d, Color wall, Color? roof = null)
    {
        Block(mb, x, baseY, z, w, h, d, wall, roof ?? Shade(wall, 0.85f));
        return C(x, baseY + h * 0.5f, z);
    }

    // ---- set 0: downtown glass and steel ----------------------------------------------------

    private static Mesh Downtown(int n)
    {
        var mb = new MeshBuilder();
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
                foreach (var f in AllFaces) Ribbons(mb, c, C(1.6f, 2.4f, 1.6f), f, 0.45f, 0.24f, glass, seed + (int)f);
                Block(mb, -0.35f, 2.4f, z - 0.2f, 0.4f, 0.25f, 0.4f, Hex("9AA3AA"));
                Block(mb, 0.35f, 2.4f, z + 0.25f, 0.3f, 0.18f, 0.5f, Hex("B5BCC2"));
                break;
            }
            case 3:
            {
                mb.AddCylinder(C(0, 1.8f, z), 0.74f, 3.6f, 10, wall);
                mb.emission = 0.9f;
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
                    WindowsAround(mb, c, C(0.66f, 3.0f, 0.8f), 0.22f, 0.38f, 0.14f, 0.24f, glass, seed + (int)(x * 10), 0.12f);
                }
                Block(mb, 0, 2.6f, z, 0.3f, 0.18f, 0.4f, Shade(wall, 0.7f));
                break;
            }
            case 5:
            {
                var c = Body(mb, 0, 0, z, 1.5f, 3.2f, 1.6f, wall);
                WindowsAround(mb, c, C(1.5f, 3.2f, 1.6f), 0.3f, 0.4f, 0.2f, 0.25f, glass, seed);
                mb.AddCylinder(C(0, 3.24f, z), 0.62f, 0.08f, 10, Hex("5A5F66"));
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

    // ---- set 1: old town, plaster and tiles ------------------------------------------------------

    private static Mesh OldTown(int n)
    {
        var mb = new MeshBuilder();
        Color[] walls = { Hex("F1E3C6"), Hex("E3B86B"), Hex("C96B4B"), Hex("E8A8A0"), Hex("B8D0DE"), Hex("EAD7A4"), Hex("D9C2B0"), Hex("F3EDE0") };
        Color[] roofs = { Hex("B5523B"), Hex("8E4A3A"), Hex("5B6470"), Hex("A84B32") };
        var wall = walls[n];
        var roof = roofs[n % roofs.Length];
        var glass = Hex("33475C");
        var seed = 200 + n;
        const float z = FootZ;

        void House(float x, float zz, float w, float h, float d, Color wl, Color rf, float roofH, bool ridgeX, int sd)
        {
            var size = C(w, h, d);
            var c = Body(mb, x, 0, zz, w, h, d, wl);
            WindowsAround(mb, c, size, 0.4f, 0.55f, 0.16f, 0.24f, glass, sd, 0.35f);
            Panel(mb, c, size, BoxFace.PosZ, 0, -h * 0.5f + 0.17f, 0.2f, 0.34f, Hex("6B4428"));
            GableRoof(mb, x, h, zz, w, d, roofH, ridgeX, rf, wl);
        }

        switch (n)
        {
            case 0: House(0, z, 1.2f, 1.6f, 1.5f, wall, roof, 0.6f, true, seed); break;
            case 1:
                House(0, z, 1.6f, 1.2f, 1.4f, wall, roof, 0.55f, true, seed);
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
                House(0.41f, z, 0.76f, 1.9f, 1.5f, walls[(n + 3) % 8], roofs[(n + 1) % 4], 0.5f, false, seed + 1);
                break;
            case 4:
            {
                House(-0.25f, z, 1.05f, 1.3f, 1.6f, wall, roof, 0.6f, false, seed);
                var size = C(0.5f, 2.8f, 0.5f);
                var c = Body(mb, 0.52f, 0, z + 0.1f, size.X, size.Y, size.Z, Shade(wall, 0.95f));
                mb.emission = 0.7f;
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

    // ---- set 2: harbour and industry ---------------------------------------------------------

    private static Mesh Harbour(int n)
    {
        var mb = new MeshBuilder();
        Color[] walls = { Hex("B5553C"), Hex("3F7F86"), Hex("8C9196"), Hex("2F4A6B"), Hex("E0B33A"), Hex("9DA7A0"), Hex("C0392B"), Hex("6E7F89") };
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
                for (int i = 0; i < 3; i++) GableRoof(mb, -0.53f + i * 0.53f, 1.1f, z, 0.53f, 1.7f, 0.35f, false, Shade(wall, 0.75f), wall, 0f);
                break;
            }
            case 1:
            {
                Block(mb, 0, 0, z, 1.6f, 0.3f, 1.6f, Hex("8C9196"));
                foreach (var x in new[] { -0.4f, 0.4f })
                {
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

    // ---- set 3: tropical resort --------------------------------------------------------------

    private static Mesh Tropical(int n)
    {
        var mb = new MeshBuilder();
        Color[] walls = { Hex("F7F4EC"), Hex("F49A86"), Hex("9ED9C0"), Hex("F6D87A"), Hex("8CCBE8"), Hex("FFFFFF"), Hex("F7C6D9"), Hex("E9F1E4") };
        var wall = walls[n];
        var glass = Hex("2F8FA8");
        var thatch = Hex("C9A46A");
        var pool = Hex("4FC3E8");
        var seed = 400 + n;
        const float z = FootZ;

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
                mb.AddSphere(C(0, 2.6f, z), 0.62f, 10, 6, Hex("3BA6C9"));
                break;
            }
            case 4:
            {
                var size = C(1.6f, 1.5f, 1.6f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall);
                WindowsAround(mb, c, size, 0.32f, 0.45f, 0.2f, 0.26f, glass, seed);
                Block(mb, 0, 1.5f, z, 1.66f, 0.08f, 1.66f, Hex("EDE6D6"));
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

    // ---- set 4: winter village ---------------------------------------------------------------

    private static Mesh Winter(int n)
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
                Block(mb, -0.5f, 1.6f, z - 0.35f, 0.2f, 0.8f, 0.2f, Hex("7A7A7A"));
                Block(mb, 0.5f, 1.6f, z - 0.35f, 0.2f, 0.8f, 0.2f, Hex("7A7A7A"));
                break;
            default:
            {
                var size = C(1.4f, 2.4f, 1.5f);
                var c = Body(mb, 0, 0, z, size.X, size.Y, size.Z, wall, snow);
                WindowsAround(mb, c, size, 0.35f, 0.48f, 0.18f, 0.24f, glass, seed);
                Block(mb, 0, 2.4f, z, 1.5f, 0.14f, 1.6f, snow);
                break;
            }
        }
        return mb.Build("Building 4/" + n);
    }

    // ---- set 5: neon city ---------------------------------------------------------------------

    private static Mesh Neon(int n)
    {
        var mb = new MeshBuilder();
        Color[] walls = { Hex("1C1830"), Hex("2A2248"), Hex("121A2E"), Hex("302040"), Hex("1E2A40"), Hex("241C3A"), Hex("161428"), Hex("2C2444") };
        Color[] neons = { Hex("FF3FD0"), Hex("3FF0FF"), Hex("B6FF3F"), Hex("FFB03F") };
        var wall = walls[n];
        var neon = neons[n % 4];
        var neon2 = neons[(n + 1) % 4];
        var glass = Hex("6050A0");
        var seed = 600 + n;
        const float z = FootZ;

        void Strips(float x, float baseY, float zz, float w, float h, float d, Color col)
        {
            mb.emission = 1f;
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
                Block(mb, 0, 2.5f, z, 0.4f, 0.16f, 0.5f, neon);
                mb.emission = 0f;
                break;
            }
            case 5:
            {
                Block(mb, 0, 0, z, 1.6f, 0.5f, 1.7f, wall);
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
                mb.AddCylinder(C(0, 5.35f, z), 0.03f, 0.7f, 4, neon2);
                break;
            }
        }
        return mb.Build("Building 5/" + n);
    }
}
