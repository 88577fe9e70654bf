namespace CitySmash.Platform;

/// <summary>
/// Tweens of plain values and the kills by target: <see cref="Kill(object, bool)"/> stops every
/// tween of a transform, an image, a text or a whole object (its transform's and graphics' tweens).
/// The tween factories of transforms and graphics are extension methods beside them.
/// </summary>
public static class Tweens
{
    /// <summary>Tweens a float read by <paramref name="get"/> and written by <paramref name="set"/>.</summary>
    public static Tween To(Func<float> get, Action<float> set, float to, float seconds) =>
        new ValueTween<float>(null, get, set, to, seconds, Lerps.ForFloat);

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 to, float seconds) =>
        new ValueTween<Vector2>(null, get, set, to, seconds, Lerps.ForVector2);

    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 to, float seconds) =>
        new ValueTween<Vector3>(null, get, set, to, seconds, Lerps.ForVector3);

    public static Tween To(Func<Color> get, Action<Color> set, Color to, float seconds) =>
        new ValueTween<Color>(null, get, set, to, seconds, Lerps.ForColor);

    /// <summary>Kills every tween of the target (or of the object it is); returns how many. Without <paramref name="complete"/> values stay where they are.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Runtime.Current.tweens.Kill(target, complete);
    }

    public static int KillAll(bool complete = false) => Runtime.Current.tweens.KillAll(complete);

    /// <summary>How many tweens of the target (or of the object it is) are running.</summary>
    public static int TweensOf(object target) => Runtime.Current.tweens.CountOf(target);

    /// <summary>True while any tween of the target is running.</summary>
    public static bool IsTweening(object target) => TweensOf(target) > 0;

    public static int activeCount => Runtime.Current.tweens.activeCount;
}
