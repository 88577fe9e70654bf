namespace CitySmash.Platform;

/// <summary>
/// The easing curves as pure functions of the tween's time fraction t in [0, 1] (Robert Penner's
/// equations). Back overshoots by 1.70158 (the In and Out forms) and by 1.70158 × 1.525 (InOut);
/// Elastic has amplitude 1 and period 0.3 (In and Out) or 0.45 (InOut); Bounce has four bounces.
/// </summary>
/// <remarks>
/// The Flash curves flash between the start and the end value: with n flashes the value is
/// o(t) = (1 − cos((2n − 1)·π·t)) / 2, which touches the end value n times, the last time at t = 1,
/// and the start value between (n = 1 is InOutSine). Flash is o itself; InFlash = o·t (the flashes
/// grow from the start value); OutFlash = 1 − (1 − o)·(1 − t) (they settle on the end value);
/// InOutFlash grows over the first half and settles over the second. The default is three flashes.
/// </remarks>
public static class Easing
{
    public const float BackOvershoot = 1.70158f;
    public const int DefaultFlashes = 3;

    private const float HalfPi = MathF.PI / 2f;
    private const float ElasticStep = 2f * MathF.PI / 3f;    // period 0.3 over the ten-wide exponent
    private const float ElasticStepInOut = 2f * MathF.PI / 4.5f; // period 0.45

    /// <summary>The curve's value at t; t is clamped to [0, 1] and both ends are exact.</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, DefaultFlashes);

    /// <summary>As <see cref="Evaluate(Ease, float)"/>, with the number of flashes of the Flash curves.</summary>
    public static float Evaluate(Ease ease, float t, int flashes)
    {
        if (!(t > 0f)) return 0f; // NaN counts as the start
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOutPower(t, 2);

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOutPower(t, 3);

            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOutPower(t, 4);

            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOutPower(t, 5);

            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f
                    ? MathF.Pow(2f, 20f * t - 10f) / 2f
                    : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;

            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f;

            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticStep);
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticStep) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticStepInOut)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticStepInOut) / 2f + 1f;

            case Ease.InBack: return InBack(t, BackOvershoot);
            case Ease.OutBack: return 1f - InBack(1f - t, BackOvershoot);
            case Ease.InOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? InBack(2f * t, s) / 2f
                    : (2f - InBack(2f - 2f * t, s)) / 2f;
            }

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f
                    ? (1f - OutBounce(1f - 2f * t)) / 2f
                    : (1f + OutBounce(2f * t - 1f)) / 2f;

            case Ease.Flash: return FlashWave(t, flashes);
            case Ease.InFlash: return FlashWave(t, flashes) * t;
            case Ease.OutFlash: return 1f - (1f - FlashWave(t, flashes)) * (1f - t);
            case Ease.InOutFlash:
            {
                var o = FlashWave(t, flashes);
                var envelope = 1f - MathF.Abs(2f * t - 1f);
                return t < 0.5f ? o * envelope : 1f - (1f - o) * envelope;
            }

            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        }
    }

    private static float Pow(float x, int n)
    {
        var r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    private static float InOutPower(float t, int n) =>
        t < 0.5f ? Pow(2f, n - 1) * Pow(t, n) : 1f - Pow(2f - 2f * t, n) / 2f;

    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float FlashWave(float t, int flashes)
    {
        var halfWaves = 2 * Math.Max(1, flashes) - 1;
        return (1f - MathF.Cos(halfWaves * MathF.PI * t)) / 2f;
    }
}
