namespace CitySmash.Platform;

/// <summary>
/// Steps the engine without a window: both clocks advance by exactly 1/60 s a frame, so a run is
/// the same every time for a given random seed. Tests and the command line drive the game with it.
/// Each host owns a runtime of its own and enters it for the code that made the host; disposing the
/// host ends the runtime.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public Runtime runtime { get; }
    public InputState input => runtime.input;
    public long frame => runtime.frameCount;

    private readonly RuntimeScope scope;

    /// <summary>A fresh runtime, entered; <paramref name="setup"/> runs in it (registering scenes, seeding), then the scene loads.</summary>
    public HeadlessHost(string? scene = null, int screenWidth = 1280, int screenHeight = 720, Action? setup = null)
    {
        runtime = new Runtime { screenWidth = screenWidth, screenHeight = screenHeight };
        scope = runtime.Enter();
        setup?.Invoke();
        if (scene != null) runtime.LoadSceneNow(scene);
    }

    /// <summary>Ends the runtime and gives the flow back the runtime it had before.</summary>
    public void Dispose()
    {
        runtime.Dispose();
        scope.Dispose();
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
