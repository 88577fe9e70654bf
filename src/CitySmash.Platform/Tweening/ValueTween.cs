namespace CitySmash.Platform;

/// <summary>A tween of a value reached through a getter and a setter.</summary>
internal sealed class ValueTween<T>(Component? target, Func<T> get, Action<T> set, T to, float seconds, Func<T, T, float, T> lerp)
    : Tween(target, seconds) where T : struct
{
    private T from;

    internal override void Startup() => from = get();
    internal override void Apply(float k) => set(lerp(from, to, k));
    internal override void Settle(bool atEnd) => set(atEnd ? to : from);
}

/// <summary>Unclamped interpolation of the value types tweens move (Back and Elastic overshoot).</summary>
internal static class Lerps
{
    public static readonly Func<float, float, float, float> ForFloat = static (a, b, k) => a + (b - a) * k;
    public static readonly Func<Vector2, Vector2, float, Vector2> ForVector2 = static (a, b, k) => a + (b - a) * k;
    public static readonly Func<Vector3, Vector3, float, Vector3> ForVector3 = static (a, b, k) => a + (b - a) * k;
    public static readonly Func<Color, Color, float, Color> ForColor = static (a, b, k) => Color.LerpUnclamped(a, b, k);
}
