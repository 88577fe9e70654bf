namespace CitySmash.Platform;

/// <summary>Runs the tweens of one runtime (filled in by the tweening code).</summary>
public sealed class TweenManager
{
    private readonly Runtime runtime;
    internal TweenManager(Runtime runtime) => this.runtime = runtime;
    internal void Update(float gameDelta, float realDelta) { _ = runtime; _ = gameDelta; _ = realDelta; }
    internal void KillTarget(object target) { _ = target; }
    internal void Clear() { }
}
