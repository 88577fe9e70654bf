using System.Numerics;
using CitySmash.Game.Templates;
using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>
/// Animates an explosion's pieces from the moment it appears: a fireball swells and sinks, a
/// grenade throws shards out in a ring, a rocket shoots sparks upward; all shrink away.
/// </summary>
public class ExplosionBurst : Behaviour
{
    /// <summary>0 fireball, 1 grenade, 2 rocket.</summary>
    public int kind;
    private float age;
    private Vector3[] velocity = Array.Empty<Vector3>();

    public override void OnEnable()
    {
        age = 0f;
        var n = transform.childCount;
        velocity = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var a = (i * 137.5f + kind * 40f) * Mathf.Deg2Rad;
            var h = MeshKit.Hash(i, kind);
            velocity[i] = kind switch
            {
                0 => new Vector3(MathF.Cos(a) * 0.05f, 0.04f + 0.04f * h, MathF.Sin(a) * 0.05f),
                1 => new Vector3(MathF.Cos(a) * 0.22f, 0.12f + 0.1f * h, MathF.Sin(a) * 0.22f),
                _ => new Vector3(MathF.Cos(a) * 0.06f, 0.3f + 0.2f * h, MathF.Sin(a) * 0.06f),
            };
            var child = transform.GetChild(i);
            child.localPosition = new Vector3(0f, 1f, 0f);
            child.localScale = Vector3.One * (kind == 0 ? 1.2f + h : 0.6f + 0.4f * h);
        }
    }

    public override void Update()
    {
        age += 1f / 60f;
        var shrink = MathF.Max(0f, 1f - age / 1.2f);
        for (int i = 0; i < velocity.Length && i < transform.childCount; i++)
        {
            velocity[i].Y -= kind == 0 ? 0.002f : 0.012f;
            var child = transform.GetChild(i);
            child.localPosition += velocity[i];
            var grow = kind == 0 ? 1f + age * 2.5f : 1f;
            child.localScale = Vector3.One * (0.9f * grow * shrink + 0.01f);
        }
    }
}
