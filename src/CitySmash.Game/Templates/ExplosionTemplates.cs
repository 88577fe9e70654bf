using System.Numerics;
using CitySmash.Game.Stage;
using CitySmash.Platform;

namespace CitySmash.Game.Templates;

/// <summary>
/// The 18 explosion bursts the impact trigger asks the pool for: a fireball (a puffing ball), a
/// grenade (a ring of shards) and a rocket (sparks shooting up), each in six colours.
/// </summary>
public static class ExplosionTemplates
{
    public static readonly string[] kinds = { "FireballExplosion", "GrenadeExplosion", "RocketExplosion" };
    public static readonly string[] colours = { "Blue", "Green", "Pink", "Purple", "Red", "Yellow" };

    private static readonly Color[] tints =
    {
        Color.FromHex("3FA7FF"), Color.FromHex("4CE06A"), Color.FromHex("FF6FD0"),
        Color.FromHex("A66BFF"), Color.FromHex("FF4A3A"), Color.FromHex("FFD23F"),
    };

    public static string Path(string name) => "Effects/" + name;

    public static IEnumerable<string> Names()
    {
        foreach (var k in kinds)
            foreach (var c in colours)
                yield return k + c;
    }

    public static void Register()
    {
        for (int k = 0; k < kinds.Length; k++)
            for (int c = 0; c < colours.Length; c++)
            {
                int kind = k, colour = c;
                Resources.Register(Path(kinds[k] + colours[c]), () => Build(kind, colour));
            }
    }

    private static readonly Lazy<Mesh> puff = new(() => new MeshBuilder().AddSphere(Vector3.Zero, 0.5f, 6, 4, Color.white).Build("Puff"));
    private static readonly Lazy<Mesh> shard = new(() => new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), Color.white).Build("Shard"));

    public static GameObject Build(int kind, int colour)
    {
        var root = new GameObject(kinds[kind] + colours[colour]);
        var material = new Material("explosion", tints[colour]) { unlit = true };
        material.SetColor(Material.TintProperty, tints[colour]);
        var burst = root.AddComponent<ExplosionBurst>();
        burst.kind = kind;
        var pieces = kind switch { 0 => 7, 1 => 10, _ => 8 };
        for (int i = 0; i < pieces; i++)
        {
            var piece = new GameObject("Piece");
            piece.transform.SetParent(root.transform, false);
            var r = piece.AddComponent<MeshRenderer>();
            r.mesh = kind == 1 ? shard.Value : puff.Value;
            r.sharedMaterial = i % 3 == 0 ? new Material("explosion core", Color.Lerp(tints[colour], Color.white, 0.6f)) { unlit = true } : material;
        }
        root.AddComponent<DestroyParticleObject>().duration = 1.5f;
        return root;
    }
}
