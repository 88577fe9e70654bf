namespace CitySmash.Platform;

/// <summary>
/// Steps the engine without a window: both clocks advance by exactly 1/60 s a frame, so a run is
/// the same every time for a given random seed. Tests and the command line drive the game with it.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public Runtime runtime { get; }
    public InputState input => runtime.input;
    public long frame => runtime.frameCount;

    /// <summary>A fresh runtime, optionally with a scene loaded.</summary>
    public HeadlessHost(string? scene = null, int screenWidth = 1280, int screenHeight = 720)
    {
        runtime = Runtime.Reset();
        runtime.screenWidth = screenWidth;
        runtime.screenHeight = screenHeight;
        if (scene != null) runtime.LoadSceneNow(scene);
    }

    public void LoadScene(string name) => runtime.LoadSceneNow(name);

    public void RunFrame() => runtime.Step(FrameSeconds, FrameSeconds);

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) RunFrame();
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    public void HoldKey(KeyCode key) => input.SetKey(key, true);
    public void ReleaseKey(KeyCode key) => input.SetKey(key, false);

    /// <summary>Presses and releases a key within one frame.</summary>
    public void TapKey(KeyCode key)
    {
        input.TapKey(key);
        RunFrame();
    }

    /// <summary>Puts the pointer down at a screen point (pixels from the bottom-left).</summary>
    public void PointerDown(Vector2 at) => input.SetPointer(at, true);
    public void PointerUp(Vector2 at) => input.SetPointer(at, false);

    /// <summary>A tap: down in one frame, up in the next.</summary>
    public void Tap(Vector2 at)
    {
        PointerDown(at);
        RunFrame();
        PointerUp(at);
        RunFrame();
    }
}
