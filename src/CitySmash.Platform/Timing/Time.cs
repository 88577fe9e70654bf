namespace CitySmash.Platform;

/// <summary>The clocks of the running frame: game time and real time, in seconds.</summary>
public static class Time
{
    /// <summary>Game seconds of this frame (the fixed step inside a physics step).</summary>
    public static float deltaTime => Runtime.Current.deltaTime;
    public static float unscaledDeltaTime => Runtime.Current.unscaledDeltaTime;
    public static float fixedDeltaTime => Runtime.FixedDeltaTime;
    public static float time => (float)Runtime.Current.time;
    public static double timeAsDouble => Runtime.Current.time;
    public static float unscaledTime => (float)Runtime.Current.realtime;
    public static float realtimeSinceStartup => (float)Runtime.Current.realtime;
    public static long frameCount => Runtime.Current.frameCount;
    public static bool inFixedTimeStep => Runtime.Current.inFixedStep;

    /// <summary>The game is held (see <see cref="Runtime.paused"/>): the clocks stand still.</summary>
    public static bool paused
    {
        get => Runtime.Current.paused;
        set => Runtime.Current.paused = value;
    }
}
