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
