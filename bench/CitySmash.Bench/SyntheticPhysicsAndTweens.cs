namespace CitySmash.Bench;

/// <summary>The physics bodies and tweens of the synthetic scene (filled in as those parts of the engine land).</summary>
internal static class SyntheticPhysicsAndTweens
{
    public static void Build() { }
}
