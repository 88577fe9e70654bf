using System.Numerics;
using CitySmash.Platform;
using static CitySmash.Game.Templates.MeshKit;

namespace CitySmash.Game.Templates;

/// <summary>
/// The six building sets, eight buildings each: glass downtown, old town, harbour, tropical
/// resort, winter village and neon city. A building's front looks along +z (toward its road);
/// its footprint stays inside x −0.8…0.8, z −1.3…0.4 (cells), which fits every anchor beside a
/// road. Windows carry the emission mask, so they glow at night. Each set is built by its own type
/// (DowntownBuildings … NeonBuildings), which share the helpers here.
/// </summary>
public static class BuildingTemplates
{
    public const int SetCount = 6;
    public const int PerSet = 8;

    /// <summary>The centre of the footprint, set back from the anchor cell toward the block.</summary>
    public const float FootZ = -0.45f;

    public static Mesh Build(int set, int n) => set switch
    {
        0 => DowntownBuildings.Build(n),
        1 => OldTownBuildings.Build(n),
        2 => HarbourBuildings.Build(n),
        3 => TropicalBuildings.Build(n),
        4 => WinterBuildings.Build(n),
        _ => NeonBuildings.Build(n),
    };

    internal static Vector3 C(float x, float y, float z) => new(x, y, z);

    /// <summary>A body with windows all round, standing on the ground.</summary>
    internal static Vector3 Body(MeshBuilder mb, float x, float baseY, float z, float w, float h, float d, Color wall, Color? roof = null)
    {
        Block(mb, x, baseY, z, w, h, d, wall, roof ?? Shade(wall, 0.85f));
        return C(x, baseY + h * 0.5f, z);
    }

}
