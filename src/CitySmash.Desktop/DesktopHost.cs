using System.Diagnostics;
using CitySmash.Platform;
using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>
/// The desktop host: opens the Raylib window, runs one platform frame per drawn frame on
/// wall-clock time, draws the scene and the UI, feeds the mouse, keys and gamepad in and plays the
/// sound. <see cref="Run"/> is the game; <see cref="RunCheck"/> the diagnostic scene.
/// </summary>
public static class DesktopHost
{
    public const string Title = "CitySmash";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Longest frame the clocks accept: after a stall the game slows instead of jumping.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>Exit code when no display can be reached.</summary>
    public const int NoDisplayExitCode = 1;

    /// <summary>Runs the game in a window until it is closed, the game quits or the frame limit is reached; returns the exit code.</summary>
    public static int Run(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var log = options.log ?? Console.Error;
        var problem = DisplayProbe.Problem();
        if (problem != null)
        {
            log.WriteLine(problem);
            return NoDisplayExitCode;
        }
        options.openLogFile = true;
        using var window = DesktopWindow.TryOpen(options, log);
        if (window == null) return 1;
        var ok = window.Loop(null);
        if (options.frames.HasValue)
            log.WriteLine($"frames: {window.framesRun}, frame rate: {window.measuredFps:0.0} fps (target {Application.targetFrameRate}), median frame work {window.medianWorkMs:0.00} ms ({window.slowFrames} over budget, worst {window.worstWorkMs:0.0} ms) on {Environment.ProcessorCount} cores; last frame: {window.renderer.drawCalls} draw calls, {window.renderer.chunkCount} static chunks, {window.renderer.drawnAlone} drawn alone");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Draws the diagnostic scene for a number of frames and reports the renderer, the GL version
    /// and the frame rate on <paramref name="stdout"/>; writes the last frame to <paramref name="outPath"/>
    /// when given. Returns the exit code.
    /// </summary>
    public static int RunCheck(int frames, string? outPath, TextWriter stdout)
    {
        ArgumentNullException.ThrowIfNull(stdout);
        if (frames < 1)
        {
            stdout.WriteLine("citysmash check: --frames must be at least 1");
            return 2;
        }
        var problem = DisplayProbe.Problem();
        if (problem != null)
        {
            stdout.WriteLine(problem);
            return NoDisplayExitCode;
        }
        var shot = outPath != null ? Path.GetFullPath(outPath) : null;
        var options = new DesktopOptions
        {
            frames = frames,
            screenshotPath = shot,
            log = stdout,
            onStart = _ =>
            {
                // The same burst every run, so two screenshots differ only by frame timing.
                Platform.Random.InitState(1);
                CheckScene.Build();
            },
        };
        using var window = DesktopWindow.TryOpen(options, stdout);
        if (window == null) return 1;
        stdout.WriteLine($"renderer: {GlInfo.renderer}");
        stdout.WriteLine($"gl version: {GlInfo.version}");
        stdout.WriteLine($"glsl version: {GlInfo.shadingLanguage}");
        stdout.WriteLine($"audio: {(window.sound.deviceReady ? "device ready" : "no device (silent)")}");
        stdout.WriteLine($"font: {(window.fonts.isFallback ? "built-in fallback" : window.fonts.path)}");
        var ok = window.Loop(null);
        stdout.WriteLine($"frames: {window.framesRun}, frame rate: {window.measuredFps:0.0} fps (target {Application.targetFrameRate})");
        stdout.WriteLine($"static chunks: {window.renderer.chunkCount} ({window.renderer.batchedRenderers} renderers), drawn alone: {window.renderer.drawnAlone}");
        if (shot != null)
        {
            if (!File.Exists(shot))
            {
                stdout.WriteLine($"citysmash check: the screenshot {shot} was not written");
                return 1;
            }
            stdout.WriteLine($"screenshot: {shot}");
        }
        return ok ? 0 : 1;
    }
}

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
        this.log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, options.width), Math.Max(64, options.height), DesktopHost.Title);
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("the window could not be opened (no OpenGL 3.3 context?)");
        Raylib.SetWindowMinSize(320, 240);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.fullscreen) Raylib.ToggleBorderlessWindowed();
        // The host paces frames itself: Raylib's sleep overshoots and the game counts frames.
        Raylib.SetTargetFPS(0);
        this.uncapped = uncapped;

        try
        {
            renderer = new SceneRenderer();
            sound = new SoundOutput(log);
            fonts = new Fonts(log);
            ui = new UiRenderer(fonts);
        }
        catch (InvalidOperationException e)
        {
            sound?.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
            throw new WindowUnavailableException(e.Message);
        }

        runtime = new Runtime();
        scope = runtime.Enter();
        Application.isEditor = options.dev;
        if (options.openLogFile) OpenLogFile();
        UpdateScreenSize();
        options.onStart?.Invoke(runtime);
        if (options.scene != null) runtime.LoadSceneNow(options.scene);
    }

    private void OpenLogFile()
    {
        try
        {
            Platform.Debug.OpenLogFile(Path.Combine(Application.persistentDataPath, "citysmash.log"));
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

            if (Raylib.IsKeyPressed(KeyboardKey.F11)
                || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
                Raylib.ToggleBorderlessWindowed();
            UpdateScreenSize();

            input.Sample(runtime.input, runtime.screenHeight);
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

/// <summary>Writes the frame being drawn to a PNG.</summary>
internal static class Screenshot
{
    public static bool Capture(string path, TextWriter log)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.WriteLine($"citysmash: cannot write the screenshot {full} ({e.Message})");
            return false;
        }
        // What is still queued in the batch belongs in the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var written = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!written) log.WriteLine($"citysmash: cannot write the screenshot {full}");
        return written;
    }
}

/// <summary>
/// Holds the frame rate to the target by deadlines (frame k is due at k / target seconds), so the
/// average stays exact: sleep while more than two milliseconds remain, then spin to the deadline.
/// A host that falls behind by more than two frames starts counting afresh instead of racing.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double next = -1;
    private int rate;

    public void Wait(int targetFps)
    {
        if (targetFps <= 0) return;
        var period = 1.0 / targetFps;
        var now = clock.Elapsed.TotalSeconds;
        if (next < 0 || targetFps != rate || now - next > 2 * period)
        {
            rate = targetFps;
            next = now;
        }
        next += period;
        while (next - clock.Elapsed.TotalSeconds > 0.002) Thread.Sleep(1);
        while (clock.Elapsed.TotalSeconds < next) Thread.SpinWait(64);
    }
}

/// <summary>The window or its drawing could not be set up on this machine.</summary>
internal sealed class WindowUnavailableException(string message) : Exception(message);
