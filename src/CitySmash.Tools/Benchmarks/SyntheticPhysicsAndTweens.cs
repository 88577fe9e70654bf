using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Tools;

/// <summary>The physics bodies and tweens of the synthetic scene: a city block of static boxes, bodies dropping onto a ground slab, looping tweens.</summary>
internal static class SyntheticPhysicsAndTweens
{
    /// <summary>Keeps a body awake: a hop every second, so the solver has work in every step.</summary>
    private sealed class Hopper : Behaviour
    {
        public int phase;
        private int steps;
        private Rigidbody? body;

        public override void Start() => body = GetComponent<Rigidbody>();

        public override void FixedUpdate()
        {
            if ((++steps + phase) % 50 == 0) body!.velocity = new Vector3(0.5f, 4f, 0);
        }
    }

    public static void Build()
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);

        for (int i = 0; i < 1000; i++)
        {
            var b = new GameObject("static " + i);
            b.transform.position = new Vector3((i % 40) * 4 - 80, 1, (i / 40) * 4 - 50);
            b.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        }

        for (int i = 0; i < 30; i++)
        {
            var d = new GameObject("dynamic " + i);
            d.transform.position = new Vector3((i % 6) * 3 - 8, 5 + i, (i / 6) * 3 + 60);
            d.AddComponent<BoxCollider>().size = Vector3.One;
            d.AddComponent<Rigidbody>().mass = 1f;
            d.AddComponent<Hopper>().phase = i;
        }

        for (int i = 0; i < 50; i++)
        {
            var o = new GameObject("tweened " + i);
            o.transform.TweenLocalPosition(new Vector3(i, 2, 0), 1f + i * 0.01f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }
}
