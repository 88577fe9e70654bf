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

    /// <summary>The tint of a colour number, and the hot centre made from a tint.</summary>
    public static Color Tint(int colour) => tints[colour];

    public static Color Hot(Color tint) => Color.Lerp(tint, Color.white, 0.55f);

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

    /// <summary>
    /// One burst template: a fireball throws a round cloud of glowing puffs that rise as they fade,
    /// a grenade a ring of dark and coloured shards that fall back, a rocket a fountain of sparks.
    /// </summary>
    public static GameObject Build(int kind, int colour)
    {
        var root = new GameObject(kinds[kind] + colours[colour]);
        var tint = tints[colour];
        var hot = Hot(tint);
        var fire = root.AddComponent<ParticleEffect>();
        switch (kind)
        {
            case 0:
                fire.count = 36;
                fire.colors = new[] { tint, hot, Color.white, tint };
                fire.shape = ParticleShape.Sphere;
                fire.minSpeed = 2.5f; fire.maxSpeed = 7f;
                fire.minLifetime = 0.45f; fire.maxLifetime = 0.9f;
                fire.minSize = 0.45f; fire.maxSize = 0.9f;
                fire.endSize = 0.1f;
                fire.gravity = -2.5f;
                fire.damping = 0.05f;
                fire.radius = 0.6f;
                break;
            case 1:
                fire.count = 28;
                fire.colors = new[] { tint, hot, Color.FromHex("3A3A40"), Color.FromHex("5A5A60") };
                fire.shape = ParticleShape.Cone;
                fire.spread = 75f;
                fire.minSpeed = 5f; fire.maxSpeed = 11f;
                fire.minLifetime = 0.7f; fire.maxLifetime = 1.3f;
                fire.minSize = 0.2f; fire.maxSize = 0.45f;
                fire.endSize = 0.6f;
                fire.gravity = 14f;
                fire.damping = 0.4f;
                fire.unlit = false;
                break;
            default:
                fire.count = 40;
                fire.colors = new[] { tint, hot, Color.white };
                fire.shape = ParticleShape.Cone;
                fire.spread = 28f;
                fire.minSpeed = 8f; fire.maxSpeed = 16f;
                fire.minLifetime = 0.5f; fire.maxLifetime = 1.1f;
                fire.minSize = 0.15f; fire.maxSize = 0.35f;
                fire.endSize = 0f;
                fire.gravity = 9.81f;
                fire.damping = 0.3f;
                break;
        }

        // A short flash of light at the blast, for the night stages.
        var flash = new GameObject("Flash");
        flash.transform.SetParent(root.transform, false);
        flash.transform.localPosition = new Vector3(0, 1f, 0);
        var light = flash.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = hot;
        light.range = 3f;
        flash.AddComponent<FlashFade>();

        root.AddComponent<SmashSound>();
        root.AddComponent<DestroyParticleObject>().duration = 1.5f;
        return root;
    }
}
