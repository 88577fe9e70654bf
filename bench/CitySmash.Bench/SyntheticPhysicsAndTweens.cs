using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Bench;

/// <summary>The physics bodies and tweens of the synthetic scene.</summary>
internal static class SyntheticPhysicsAndTweens
{
    public static void Build()
    {
        for (int i = 0; i < 50; i++)
        {
            var o = new GameObject("tweened " + i);
            o.transform.TweenLocalPosition(new Vector3(i, 2, 0), 1f + i * 0.01f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }
}
