namespace CitySmash.Platform;

/// <summary>Unclamped interpolation of the value types tweens move (Back and Elastic overshoot).</summary>
internal static class Lerps
{
    public static readonly Func<float, float, float, float> ForFloat = static (a, b, k) => a + (b - a) * k;
    public static readonly Func<Vector2, Vector2, float, Vector2> ForVector2 = static (a, b, k) => a + (b - a) * k;
    public static readonly Func<Vector3, Vector3, float, Vector3> ForVector3 = static (a, b, k) => a + (b - a) * k;
    public static readonly Func<Color, Color, float, Color> ForColor = static (a, b, k) => Color.LerpUnclamped(a, b, k);
}
