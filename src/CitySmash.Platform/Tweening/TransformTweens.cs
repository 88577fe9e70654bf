namespace CitySmash.Platform;

/// <summary>
/// Tweens of a transform: position (world or local, or one local axis), scale (all axes or one),
/// rotation, and a rotation shake. On UI elements the local position is the element's place
/// relative to its parent's pivot and the scale works around the element's pivot.
/// </summary>
public static class TransformTweens
{
    public static Tween TweenPosition(this Transform transform, Vector3 to, float seconds) =>
        new TransformTween(transform, TransformChannel.Position, to, seconds);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float seconds) =>
        new TransformTween(transform, TransformChannel.LocalPosition, to, seconds);

    public static Tween TweenLocalPositionX(this Transform transform, float x, float seconds) =>
        new TransformTween(transform, TransformChannel.LocalPositionX, new Vector3(x, 0, 0), seconds);

    public static Tween TweenLocalPositionY(this Transform transform, float y, float seconds) =>
        new TransformTween(transform, TransformChannel.LocalPositionY, new Vector3(0, y, 0), seconds);

    public static Tween TweenScale(this Transform transform, Vector3 to, float seconds) =>
        new TransformTween(transform, TransformChannel.Scale, to, seconds);

    /// <summary>Tweens the local scale to (s, s, s).</summary>
    public static Tween TweenScale(this Transform transform, float s, float seconds) =>
        new TransformTween(transform, TransformChannel.Scale, new Vector3(s, s, s), seconds);

    public static Tween TweenScaleX(this Transform transform, float x, float seconds) =>
        new TransformTween(transform, TransformChannel.ScaleX, new Vector3(x, 0, 0), seconds);

    public static Tween TweenScaleY(this Transform transform, float y, float seconds) =>
        new TransformTween(transform, TransformChannel.ScaleY, new Vector3(0, y, 0), seconds);

    /// <summary>Turns the world rotation to the given Euler angles (degrees) the short way round.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerTo, float seconds) =>
        new TransformTween(transform, TransformChannel.Rotation, eulerTo, seconds);

    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerTo, float seconds) =>
        new TransformTween(transform, TransformChannel.LocalRotation, eulerTo, seconds);

    /// <summary>
    /// Shakes the local rotation about z (the turn of a 2D UI element) by up to
    /// <paramref name="strength"/> degrees, <paramref name="vibrato"/> swings a second, each swing's
    /// direction varying within ±<paramref name="randomness"/>/2 degrees, shrinking towards the end
    /// with <paramref name="fadeOut"/>; the rotation is back at its start when the shake ends.
    /// </summary>
    public static Tween ShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        new ShakeRotationTween(transform, duration, new Vector3(0, 0, strength), vibrato, randomness, fadeOut);

    /// <summary>As the z shake, with a strength in degrees per axis.</summary>
    public static Tween ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        new ShakeRotationTween(transform, duration, strength, vibrato, randomness, fadeOut);
}
