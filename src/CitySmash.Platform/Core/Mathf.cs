/*
 * Stateless float helpers over MathF, plus angle wrapping and tolerant comparison. The
 * trigonometric wrappers work in radians, so degrees must go through Deg2Rad or Rad2Deg;
 * NormalizeAngle and DeltaAngle take and return degrees. Clamp underlies Clamp01, Lerp,
 * InverseLerp and Repeat, so changing it reaches them all.
 */
namespace CitySmash.Platform;

/// <summary>Single-precision maths helpers in degrees, as the game's rules are written.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    /// <summary>Degrees to radians in single precision.</summary>
    public const float Deg2Rad = 0.017453292f;
    /// <summary>Radians to degrees in single precision.</summary>
    public const float Rad2Deg = 57.29578f;
    public const float Epsilon = 1.401298E-45f;

    public static float Sin(float f) => MathF.Sin(f);
    public static float Cos(float f) => MathF.Cos(f);
    public static float Tan(float f) => MathF.Tan(f);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Sqrt(float f) => MathF.Sqrt(f);
    public static float Abs(float f) => MathF.Abs(f);
    public static int Abs(int v) => Math.Abs(v);
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;
    public static float Pow(float f, float p) => MathF.Pow(f, p);
    /// <summary>
    /// Zero gives 1, so the result is never 0.
    /// </summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a != b ? Clamp01((v - a) / (b - a)) : 0f;

    /// <summary>Rounds to the nearest integer, halves to the even one.</summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);
    public static float Round(float f) => MathF.Round(f, MidpointRounding.ToEven);
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
    /// <summary>
    /// Floor rounds down, so negatives wrap upwards: Repeat(-30, 360) is -30 + 360 = 330. The clamp
    /// catches rounding at the ends, so the result can equal length.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Brings an angle in degrees into [0, 360).</summary>
    public static float NormalizeAngle(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0f) a += 360f;
        // Adding 360 to a tiny negative such as -1E-9 rounds to exactly 360, which must fold to 0.
        return a >= 360f ? 0f : a;
    }

    /// <summary>The shortest signed difference from one angle to another, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var d = Repeat(target - current, 360f);
        // From 10 to 350, 340 becomes -20; exactly 180 stays positive.
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>
    /// The tolerance grows with the larger magnitude, about 0.001 at 1000. The Epsilon floor lets 0
    /// match 0, since the comparison is strict.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);
}
