namespace CitySmash.Platform;

/// <summary>
/// Shakes a transform's local rotation about its start rotation and brings it back there at the
/// end. The swings are drawn from the runtime's random generator when the shake is made, so a seeded
/// run shakes the same way every time.
/// </summary>
/// <remarks>
/// There are round(vibrato × duration) swings (at least two), evenly spaced, with a last stretch back
/// to the start. Each swing turns the other way from the one before; on each axis its size is
/// strength × cos(j), j drawn from ±randomness/2 degrees (randomness is clamped to [0, 180]), and
/// with fade-out the k-th of n swings is scaled by (n − k + 1)/n. The first direction on each axis
/// is random. Between swings the angle moves linearly; the tween's ease (Linear by default) maps
/// time onto that path.
/// </remarks>
internal sealed class ShakeRotationTween : Tween
{
    private readonly Transform transform;
    private readonly Vector3[] points;
    private Quaternion start;

    public ShakeRotationTween(Transform transform, float seconds, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(transform, seconds)
    {
        this.transform = transform;
        SetEase(Ease.Linear);
        var swings = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * duration));
        var halfJitter = Math.Clamp(randomness, 0f, 180f) / 2f;
        points = new Vector3[swings + 2];
        var first = new Vector3(FirstSign(strength.X), FirstSign(strength.Y), FirstSign(strength.Z));
        for (int i = 1; i <= swings; i++)
        {
            var size = fadeOut ? (swings - i + 1) / (float)swings : 1f;
            var turn = (i & 1) == 1 ? 1f : -1f;
            points[i] = new Vector3(
                Swing(strength.X, first.X, turn, size, halfJitter),
                Swing(strength.Y, first.Y, turn, size, halfJitter),
                Swing(strength.Z, first.Z, turn, size, halfJitter));
        }
    }

    private static float FirstSign(float strength) => strength == 0f ? 0f : Random.value < 0.5f ? -1f : 1f;

    private static float Swing(float strength, float sign, float turn, float size, float halfJitter)
    {
        if (strength == 0f) return 0f;
        var jitter = Random.Range(-halfJitter, halfJitter);
        return sign * turn * strength * size * MathF.Cos(jitter * Mathf.Deg2Rad);
    }

    internal override void Startup() => start = transform.localRotation;

    internal override void Apply(float k)
    {
        var segments = points.Length - 1;
        var at = Math.Clamp(k, 0f, 1f) * segments;
        var i = Math.Min((int)at, segments - 1);
        var offset = Vector3.Lerp(points[i], points[i + 1], at - i);
        transform.localRotation = start * Rotations.Euler(offset);
    }

    internal override void Settle(bool atEnd) => transform.localRotation = start;
}
