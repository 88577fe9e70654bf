/*
 * Draws the small street and nature props of the city as low-poly meshes, picked by set and
 * number. Build starts a MeshBuilder, runs the one case for that prop, either with shapes placed
 * inline or through a helper such as Lamp or Palm, and returns the finished mesh. The helpers
 * share nothing but the builder passed to them, and those that change its emission or rotation put
 * it back before returning. Heights start from the ground at y = 0; Block takes the height of its
 * underside, while cylinders, cones and spheres take their centre.
 */
using System.Numerics;
using CitySmash.Platform;
using static CitySmash.Game.Templates.MeshKit;

namespace CitySmash.Game.Templates;

/// <summary>
/// The six environment sets, six props each, matching the building sets: park trees and lamps
/// downtown, oaks and wells in the old town, crates and barrels at the harbour, palms and
/// parasols in the tropics, snowy pines and snowmen in winter, crystals and light pillars in the
/// neon city. Each fits inside its own cell (−0.45…0.45).
/// </summary>
public static class EnvironmentTemplates
{
    /// <summary>
    /// Registration loops over these two counts, and the flat folders divide by this one: with six
    /// sets, flat prop 7 is number 1 of set 1. A new set or prop needs its own case in Build as
    /// well.
    /// </summary>
    public const int SetCount = 6;
    public const int PerSet = 6;

    private static Vector3 C(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The caller fits the prop's box collider to the bounds of this mesh, so a change of shape
    /// here also changes what cars hit.
    /// </summary>
    public static Mesh Build(int set, int n)
    {
        var mb = new MeshBuilder();
        // Set and number form one key, so set 3, number 2 is case 32. Keys stay distinct only
        // while a set has at most ten props. A key with no case of its own draws the default prop,
        // which is how 55 gets its shape.
        switch (set * 10 + n)
        {
            // downtown park
            case 0: RoundTree(mb, Hex("4FA64A"), 0.9f); break;
            // The planter rises to 0.2 around the trunk, which itself goes down to the ground.
            case 1: RoundTree(mb, Hex("6DBE45"), 0.7f); Block(mb, 0, 0, 0, 0.7f, 0.2f, 0.7f, Hex("A0A4A8")); break;
            case 2: Lamp(mb, Hex("3C4248"), Hex("FFF1B8")); break;
            case 3: Bench(mb, Hex("8B5A2B"), Hex("3C4248")); break;
            // The greenery starts at 0.3, exactly the top of the box below it; change both numbers
            // together.
            case 4: Block(mb, 0, 0, 0, 0.8f, 0.3f, 0.35f, Hex("9AA0A6")); Block(mb, 0, 0.3f, 0, 0.7f, 0.25f, 0.28f, Hex("4C9A45")); break;
            case 5: Fountain(mb, Hex("C9CED3"), Hex("5CC8F0")); break;
            // old town
            case 10: Oak(mb, Hex("5E9C3A")); break;
            // The cone spans 0.1 to 1.6 and so overlaps the top half of the 0.2 trunk, leaving no
            // gap between them.
            case 11: mb.AddCylinder(C(0, 0.1f, 0), 0.06f, 0.2f, 5, Hex("6B4428")); mb.AddCone(C(0, 0.85f, 0), 0.22f, 1.5f, 7, Hex("3F6E34")); break;
            // Flowers uses fixed heights that suit this bed's top at 0.14, so a bed of another
            // height would bury or float them.
            case 12: Block(mb, 0, 0, 0, 0.8f, 0.14f, 0.5f, Hex("7A5A3A")); Flowers(mb); break;
            case 13: Well(mb); break;
            case 14: Lamp(mb, Hex("2E2A26"), Hex("FFD27A")); break;
            case 15: Bench(mb, Hex("A0522D"), Hex("2E2A26")); break;
            // harbour
            case 20: Crates(mb); break;
            case 21: Barrels(mb, Hex("2E86C1")); break;
            // The panel needs the centre of the box it lies on, hence 0.225, half of the block's
            // 0.45 height.
            case 22: Block(mb, 0, 0, 0, 0.85f, 0.45f, 0.4f, Hex("C0392B")); Panel(mb, C(0, 0.225f, 0), C(0.85f, 0.45f, 0.4f), BoxFace.PosX, 0, 0, 0.3f, 0.38f, Hex("962D22")); break;
            case 23: mb.AddCylinder(C(0, 0.15f, 0), 0.12f, 0.3f, 8, Hex("2F343A")); mb.AddCylinder(C(0, 0.32f, 0), 0.16f, 0.05f, 8, Hex("2F343A")); break;
            case 24: Barrels(mb, Hex("E0B33A")); break;
            // Both stones reach below y = 0, the large one by 0.15, so they look settled in the
            // ground rather than balanced on it.
            case 25: mb.AddSphere(C(0, 0.2f, 0), 0.35f, 6, 4, Hex("8C8F93")); mb.AddSphere(C(0.2f, 0.12f, 0.15f), 0.2f, 6, 4, Hex("777A7E")); break;
            // tropics
            case 30: Palm(mb, 1.6f); break;
            case 31: Palm(mb, 1.2f); break;
            case 32: Parasol(mb, Hex("F26B5B")); break;
            case 33: Parasol(mb, Hex("3BA6C9")); break;
            case 34: mb.AddSphere(C(0, 0.25f, 0), 0.35f, 7, 5, Hex("3E9E4F")); mb.AddSphere(C(0.15f, 0.45f, 0.1f), 0.08f, 5, 3, Hex("FF5C8A")); mb.AddSphere(C(-0.18f, 0.4f, -0.05f), 0.08f, 5, 3, Hex("FFD45C")); break;
            case 35: mb.AddSphere(C(0, 0.18f, 0), 0.4f, 6, 4, Hex("B8A48A")); break;
            // winter
            case 40: SnowPine(mb, 1.6f); break;
            case 41: SnowPine(mb, 1.1f); break;
            case 42: Snowman(mb); break;
            // The snow is a smaller ball set higher: it tops out at 0.58 against the rock's 0.56,
            // so white shows only around the summit.
            case 43: mb.AddSphere(C(0, 0.18f, 0), 0.38f, 6, 4, Hex("8A8F96")); mb.AddSphere(C(0, 0.3f, 0), 0.28f, 6, 3, Hex("F4F7FB")); break;
            case 44: Lamp(mb, Hex("2E2A26"), Hex("FFD27A")); break;
            case 45: Block(mb, 0, 0, 0, 0.7f, 0.5f, 0.5f, Hex("F4F7FB")); Block(mb, 0, 0.5f, 0, 0.4f, 0.25f, 0.3f, Hex("E6ECF3")); break;
            // neon city
            case 50: Crystal(mb, Hex("3FF0FF"), 1.0f); break;
            case 51: Crystal(mb, Hex("FF3FD0"), 0.7f); break;
            case 52:
                Block(mb, 0, 0, 0, 0.3f, 0.1f, 0.3f, Hex("222030"));
                mb.emission = 1f;
                // The tube is 1.4 tall around a centre of 0.8, so it starts at 0.1, right on the
                // plinth.
                mb.AddCylinder(C(0, 0.8f, 0), 0.07f, 1.4f, 6, Hex("B6FF3F"));
                mb.emission = 0f;
                break;
            case 53: mb.AddCylinder(C(0, 0.1f, 0), 0.08f, 0.2f, 5, Hex("444455")); mb.AddCone(C(0, 0.8f, 0), 0.35f, 1.2f, 4, Hex("7A5CFF")); break;
            case 54:
                Block(mb, 0, 0.25f, 0, 0.8f, 0.08f, 0.3f, Hex("302040"));
                mb.emission = 1f;
                // The strip is 0.02 longer and wider than the slab above, so a thin glowing edge
                // shows around it.
                Block(mb, 0, 0.2f, 0, 0.82f, 0.03f, 0.32f, Hex("FFB03F"));
                mb.emission = 0f;
                break;
            default:
                mb.AddCylinder(C(0, 0.3f, 0), 0.05f, 0.6f, 5, Hex("444455"));
                mb.emission = 1f;
                mb.AddSphere(C(0, 0.75f, 0), 0.2f, 8, 5, Hex("FF3FD0"));
                mb.emission = 0f;
                break;
        }
        return mb.Build($"Environment {set}/{n}");
    }

    private static void RoundTree(MeshBuilder mb, Color leaves, float h)
    {
        // The trunk always starts at the ground: for h = 0.9 it is 0.54 tall with its centre at
        // 0.27. The crown keeps its radius of 0.36 and only moves up or down with h.
        mb.AddCylinder(C(0, h * 0.3f, 0), 0.06f, h * 0.6f, 5, Hex("6B4428"));
        mb.AddSphere(C(0, h * 0.75f, 0), 0.36f, 7, 5, leaves);
    }

    private static void Oak(MeshBuilder mb, Color leaves)
    {
        mb.AddCylinder(C(0, 0.3f, 0), 0.08f, 0.6f, 5, Hex("6B4428"));
        mb.AddSphere(C(0, 0.85f, 0), 0.34f, 7, 5, leaves);
        // Two smaller balls, one darker and one lighter, break up the outline and keep the crown
        // from looking like a single sphere.
        mb.AddSphere(C(0.16f, 0.7f, 0.1f), 0.24f, 6, 4, Shade(leaves, 0.85f));
        mb.AddSphere(C(-0.15f, 0.72f, -0.12f), 0.24f, 6, 4, Shade(leaves, 1.1f));
    }

    private static void Lamp(MeshBuilder mb, Color pole, Color bulb)
    {
        mb.AddCylinder(C(0, 0.6f, 0), 0.03f, 1.2f, 5, pole);
        // The arm runs from just behind the pole to x = 0.225, so the bulb at 0.2 hangs from its
        // far end.
        Block(mb, 0.1f, 1.18f, 0, 0.25f, 0.04f, 0.05f, pole);
        mb.emission = 1f;
        mb.AddSphere(C(0.2f, 1.15f, 0), 0.07f, 6, 4, bulb);
        // Without this reset, shapes added after the lamp would glow too.
        mb.emission = 0f;
    }

    private static void Bench(MeshBuilder mb, Color wood, Color iron)
    {
        Block(mb, 0, 0.18f, 0, 0.8f, 0.05f, 0.25f, wood);
        Block(mb, 0, 0.25f, -0.11f, 0.8f, 0.2f, 0.04f, wood);
        // The legs are 0.18 high and meet the seat's underside; a change of seat height has to be
        // made here too.
        Block(mb, -0.35f, 0, 0, 0.04f, 0.18f, 0.24f, iron);
        Block(mb, 0.35f, 0, 0, 0.04f, 0.18f, 0.24f, iron);
    }

    private static void Fountain(MeshBuilder mb, Color stone, Color water)
    {
        mb.AddCylinder(C(0, 0.1f, 0), 0.42f, 0.2f, 10, stone);
        // The basin is a solid cylinder, so the water disc is raised to 0.21, 0.01 above the rim,
        // or it would be hidden inside.
        mb.AddCylinder(C(0, 0.19f, 0), 0.36f, 0.04f, 10, water);
        mb.AddCylinder(C(0, 0.4f, 0), 0.06f, 0.4f, 6, stone);
        mb.AddSphere(C(0, 0.62f, 0), 0.1f, 6, 4, water);
    }

    private static void Flowers(MeshBuilder mb)
    {
        Color[] petals = { Hex("FF5C8A"), Hex("FFD45C"), Hex("FFFFFF"), Hex("B07CFF") };
        // The flowers run from x = -0.3 to 0.3 in two staggered rows. The four colours repeat, so
        // the fifth flower takes the first colour again.
        for (int i = 0; i < 6; i++)
            mb.AddSphere(C(-0.3f + i * 0.12f, 0.2f, (i % 2 == 0 ? 0.1f : -0.1f)), 0.07f, 5, 3, petals[i % 4]);
    }

    private static void Well(MeshBuilder mb)
    {
        mb.AddCylinder(C(0, 0.15f, 0), 0.3f, 0.3f, 8, Hex("9A9690"));
        mb.AddCylinder(C(0, 0.29f, 0), 0.24f, 0.02f, 8, Hex("2E5A7A"));
        // The posts stand on the rim at 0.3 and end at 0.8, the height at which the roof is
        // placed.
        Block(mb, -0.27f, 0.3f, 0, 0.05f, 0.5f, 0.05f, Hex("6B4428"));
        Block(mb, 0.27f, 0.3f, 0, 0.05f, 0.5f, 0.05f, Hex("6B4428"));
        GableRoof(mb, 0, 0.8f, 0, 0.6f, 0.5f, 0.25f, true, Hex("B5523B"), Hex("6B4428"));
    }

    private static void Crates(MeshBuilder mb)
    {
        Block(mb, -0.18f, 0, -0.1f, 0.34f, 0.34f, 0.34f, Hex("B8874A"));
        Block(mb, 0.18f, 0, 0.08f, 0.34f, 0.34f, 0.34f, Hex("A87A40"));
        // The upper crate rests at 0.34, the height of the lower two, and spans x = -0.21 to 0.11,
        // so it bridges the narrow gap between them.
        Block(mb, -0.05f, 0.34f, 0, 0.32f, 0.32f, 0.32f, Hex("C99A5A"));
    }

    private static void Barrels(MeshBuilder mb, Color col)
    {
        mb.AddCylinder(C(-0.15f, 0.2f, -0.12f), 0.14f, 0.4f, 8, col);
        mb.AddCylinder(C(0.16f, 0.2f, 0.05f), 0.14f, 0.4f, 8, Shade(col, 0.8f));
        mb.AddCylinder(C(-0.05f, 0.2f, 0.22f), 0.14f, 0.4f, 8, Shade(col, 1.15f));
    }

    private static void Palm(MeshBuilder mb, float h)
    {
        // Five stacked segments, each 0.18 h tall, climb without gaps from 0.01 h to 0.91 h. Each
        // shifts 0.03 along x and is slimmer than the last, which gives a leaning, tapering trunk.
        for (int i = 0; i < 5; i++)
            mb.AddFrustum(C(0.03f * i, h * 0.1f + i * h * 0.18f, 0), 0.07f - i * 0.006f, 0.06f - i * 0.006f, h * 0.18f, 6, i % 2 == 0 ? Hex("9C7A4E") : Hex("8A6A42"));
        var top = C(0.15f, h * 0.95f, 0);
        var saved = mb.rotation;
        for (int i = 0; i < 6; i++)
        {
            mb.rotation = Rotations.Euler(0, i * 60f, 0) * Rotations.Euler(0, 0, 0);
            // Expresses the crown's position in the turned frame, so the offset added next points
            // outward along this leaf. Half the leaf's length, 0.28, puts its inner end at the
            // crown; without the inverse the leaves would circle the prop's origin instead.
            var local = Vector3.Transform(top, Quaternion.Inverse(mb.rotation));
            mb.AddBox(local + C(0.28f, -0.06f, 0), C(0.56f, 0.03f, 0.16f), Hex("3E9E4F"));
        }
        // Restored before the last ball, because top is given in unturned coordinates.
        mb.rotation = saved;
        mb.AddSphere(top, 0.08f, 5, 3, Hex("6B4428"));
    }

    private static void Parasol(MeshBuilder mb, Color col)
    {
        mb.AddCylinder(C(0, 0.45f, 0), 0.025f, 0.9f, 4, Hex("FFFFFF"));
        // The canopy spans 0.84 to 1.06 and so covers the tip of the 0.9 pole.
        mb.AddCone(C(0, 0.95f, 0), 0.42f, 0.22f, 8, col);
        Block(mb, 0.1f, 0, 0.2f, 0.22f, 0.08f, 0.5f, Hex("FFFFFF"));
    }

    private static void SnowPine(MeshBuilder mb, float h)
    {
        mb.AddCylinder(C(0, 0.1f, 0), 0.06f, 0.2f, 5, Hex("5A3A24"));
        for (int i = 0; i < 3; i++)
        {
            var r = 0.4f - i * 0.1f;
            // For h = 1.6 the tiers start at 0.2, 0.6 and 1.0. Each green cone is 0.64 tall, so it
            // runs 0.24 into the tier above.
            var y = 0.2f + i * h * 0.25f;
            mb.AddCone(C(0, y + h * 0.2f, 0), r, h * 0.4f, 7, Hex("2F5D46"));
            // The snow cone ends at the same tip as the green one. At its lower edge the green has
            // narrowed to 0.4 r, so a radius of 0.55 r covers it.
            mb.AddCone(C(0, y + h * 0.32f, 0), r * 0.55f, h * 0.16f, 7, Hex("F4F7FB"));
        }
    }

    private static void Snowman(MeshBuilder mb)
    {
        var snow = Hex("F4F7FB");
        mb.AddSphere(C(0, 0.2f, 0), 0.22f, 8, 5, snow);
        mb.AddSphere(C(0, 0.5f, 0), 0.16f, 8, 5, snow);
        mb.AddSphere(C(0, 0.72f, 0), 0.11f, 8, 5, snow);
        mb.AddCone(C(0.14f, 0.72f, 0), 0.025f, 0.12f, 4, Hex("F28C28"));
        // The hat starts at 0.81, slightly below the top of the head at 0.83, so it sits on the
        // head without a gap.
        mb.AddCylinder(C(0, 0.86f, 0), 0.09f, 0.1f, 8, Hex("222222"));
    }

    private static void Crystal(MeshBuilder mb, Color col, float h)
    {
        Block(mb, 0, 0, 0, 0.5f, 0.08f, 0.5f, Hex("222030"));
        mb.emission = 0.9f;
        // Adding half the cone's height to the plinth's 0.08 stands the crystal on the plinth at
        // whatever h: for h = 1 it is 0.7 tall and centred at 0.43.
        mb.AddCone(C(0, 0.08f + h * 0.35f, 0), 0.22f, h * 0.7f, 4, col);
        mb.AddCone(C(0.18f, 0.08f + h * 0.2f, 0.1f), 0.1f, h * 0.4f, 4, Shade(col, 1.2f));
        mb.emission = 0f;
    }
}
