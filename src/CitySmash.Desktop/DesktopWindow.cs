using System.Diagnostics;
using CitySmash.Platform;
using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>One open window with everything that draws into it; closing it frees the GPU and sound resources.</summary>
internal sealed class DesktopWindow : IDisposable
{
    private readonly DesktopOptions options;
    private readonly TextWriter log;
    private readonly InputMapper input = new();
    public readonly SceneRenderer renderer;
    public readonly SoundOutput sound;
    public readonly Fonts fonts;
    public readonly UiRenderer ui;
    public Runtime runtime { get; }
    private readonly RuntimeScope scope;
    private readonly FramePacer pacer = new();
    private readonly bool uncapped;

    public int framesRun { get; private set; }
    /// <summary>Frames per second measured after the first frames (which pay for start-up).</summary>
    public double measuredFps { get; private set; }

    /// <summary>The median time a frame took before waiting for the next one (step, draw, present), in ms.</summary>
    public double medianWorkMs { get; private set; }

    /// <summary>Frames whose work took longer than a frame at the target rate, and the longest, in ms.</summary>
    public int slowFrames { get; private set; }
    public double worstWorkMs { get; private set; }

    private readonly List<double> workSeconds = new(4096);

    private const int WarmupFrames = 30;

    public DesktopWindow(DesktopOptions options, TextWriter log, bool uncapped = false)
    {
        this.options = options;
        // The window's own world first, so that what the host says about the window, the sound
        // and the fonts reaches the run's log file as well as the console.
        runtime = new Runtime();
        scope = runtime.Enter();
        this.log = options.openLogFile ? new HostLog(log) : log;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if (options.hidden) flags |= ConfigFlags.HiddenWindow;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Math.Max(64, options.width), Math.Max(64, options.height), DesktopHost.Title);
            if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("the window could not be opened (no OpenGL 3.3 context?)");
            if (options.openLogFile) OpenLogFile(GlInfo.renderer);
            Raylib.SetWindowMinSize(320, 240);
            WindowIcon.Set();
            // Escape is the game's back key, not a way out of the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.fullscreen) Raylib.ToggleBorderlessWindowed();
            // The host paces frames itself: Raylib's sleep overshoots and the game counts frames.
            Raylib.SetTargetFPS(0);
            this.uncapped = uncapped;

            try
            {
                renderer = new SceneRenderer();
                sound = new SoundOutput(this.log);
                fonts = new Fonts(this.log);
                ui = new UiRenderer(fonts);
            }
            catch (InvalidOperationException e)
            {
                sound?.Dispose();
                renderer?.Dispose();
                Raylib.CloseWindow();
                throw new WindowUnavailableException(e.Message);
            }
        }
        catch (WindowUnavailableException e)
        {
            if (options.openLogFile)
            {
                if (!Platform.Debug.hasLogFile) OpenLogFile(null);
                Platform.Debug.LogToFile($"citysmash: cannot draw: {e.Message}");
            }
            runtime.Dispose();
            scope.Dispose();
            throw;
        }

        Application.isEditor = options.dev;
        UpdateScreenSize();
        options.onStart?.Invoke(runtime);
        if (options.scene != null) runtime.LoadSceneNow(options.scene);
    }

    private void OpenLogFile(string? rendererName)
    {
        try
        {
            Platform.Debug.OpenRunLog(Platform.Debug.RunLogFolder(), Platform.Debug.RunLogHeader(rendererName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.WriteLine($"warning: no log file ({e.Message})");
        }
    }

    /// <summary>Opens a window, or prints why it cannot and returns null.</summary>
    public static DesktopWindow? TryOpen(DesktopOptions options, TextWriter log, bool uncapped = false)
    {
        try
        {
            return new DesktopWindow(options, log, uncapped);
        }
        catch (WindowUnavailableException e)
        {
            log.WriteLine($"citysmash: cannot draw: {e.Message}");
            return null;
        }
    }

    private void UpdateScreenSize()
    {
        runtime.screenWidth = Math.Max(1, Raylib.GetScreenWidth());
        runtime.screenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    /// <summary>Runs frames until the window closes, the game quits, the limit is hit or <paramref name="stop"/> says so; false if the screenshot failed.</summary>
    public bool Loop(Func<int, bool>? stop)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var measureStart = 0.0;
        var ok = true;
        var limit = options.frames;
        for (int frame = 0; ; frame++)
        {
            if (limit.HasValue && frame >= limit.Value) break;
            if (Raylib.WindowShouldClose() || Application.quitRequested) break;
            if (stop != null && stop(frame)) break;

            var now = clock.Elapsed.TotalSeconds;
            var real = frame == 0 ? 1f / 60f : (float)(now - last);
            last = now;
            var dt = Math.Clamp(real, 0f, DesktopHost.MaxFrameSeconds);
            if (frame == WarmupFrames) measureStart = now;

            UpdateScreenSize();
            input.Sample(runtime.input, runtime.screenHeight);
            // The new size reaches the game next frame.
            if (input.WasPressed(KeyboardKey.F11)
                || (input.WasPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
                Raylib.ToggleBorderlessWindowed();
            options.onFrame?.Invoke(runtime, frame);
            runtime.Step(dt, dt);
            sound.Sync(runtime);

            Raylib.BeginDrawing();
            renderer.Draw(runtime);
            ui.Draw(runtime);
            if (fonts.isFallback)
                Raylib.DrawText("font missing: install fonts-dejavu-core", 8, runtime.screenHeight - 18, 10, Raylib_cs.Color.Red);
            // The last frame of a limited run, or the one in which the game asked to quit.
            var isLast = (limit.HasValue && frame == limit.Value - 1) || Application.quitRequested;
            if (isLast && options.screenshotPath != null) ok &= Screenshot.Capture(options.screenshotPath, log);
            Raylib.EndDrawing();
            if (frame >= WarmupFrames) workSeconds.Add(clock.Elapsed.TotalSeconds - now);
            framesRun = frame + 1;
            if (!uncapped) pacer.Wait(Application.targetFrameRate);
        }
        var end = clock.Elapsed.TotalSeconds;
        workSeconds.Sort();
        medianWorkMs = workSeconds.Count > 0 ? workSeconds[workSeconds.Count / 2] * 1000 : 0;
        slowFrames = workSeconds.Count(w => w > 1.0 / Math.Max(Application.targetFrameRate, 1));
        worstWorkMs = workSeconds.Count > 0 ? workSeconds[^1] * 1000 : 0;
        var measured = framesRun - WarmupFrames;
        measuredFps = measured > 0 && end > measureStart ? measured / (end - measureStart) : framesRun / Math.Max(end, 1e-6);
        return ok;
    }

    public void Dispose()
    {
        ui.Dispose();
        fonts.Dispose();
        sound.Dispose();
        renderer.Dispose();
        runtime.Dispose();
        scope.Dispose();
        Raylib.CloseWindow();
        GpuMesh.generation++;
    }
}
