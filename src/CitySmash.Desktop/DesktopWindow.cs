using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using CitySmash.Game.Preferences;
using CitySmash.Platform;
using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>One open window with everything that draws into it; closing it frees the GPU and sound resources.</summary>
internal sealed class DesktopWindow : IDisposable
{
    private readonly DesktopOptions options;
    private readonly TextWriter log;
    private readonly InputMapper input = new();
    public SceneRenderer renderer { get; private set; } = null!;
    public SoundOutput sound { get; private set; } = null!;
    public Fonts fonts { get; private set; } = null!;
    public UiRenderer ui { get; private set; } = null!;
    public Runtime runtime { get; }
    private readonly RuntimeScope scope;
    private readonly FramePacer pacer = new();
    private readonly StepClock steps = new();
    private readonly UserPreferences? prefs;
    private bool fullscreenApplied;
    private FrameCap? capApplied;

    /// <summary>Frames follow one another without waiting for the target rate (benchmarks).</summary>
    public bool uncapped { get; set; }

    /// <summary>Frames draw the scene only: no game step, no UI (the benchmark's view drawn alone).</summary>
    public bool sceneOnly { get; set; }

    /// <summary>The last frame's work before waiting for the next one (step, draw, present), in ms.</summary>
    public double lastWorkMs { get; private set; }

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

    private readonly Task<Fonts.PreparedFont?>? fontsReady;

    // The run's log file, opened on a worker once the window knows its renderer; waited for before the world ends.
    private Task? logOpening;

    public DesktopWindow(DesktopOptions options, TextWriter log, bool uncapped = false)
    {
        this.options = options;
        this.uncapped = uncapped;
        if (options.usePreferences)
        {
            // Read in the calling world, so a broken file's one warning reaches the console.
            prefs = PreferencesFile.Load();
            if (!options.sizeGiven && prefs.windowWidth is { } w && prefs.windowHeight is { } h) (options.width, options.height) = (w, h);
            options.fullscreen |= prefs.fullscreen;
            options.msaa = prefs.msaa;
        }
        runtime = new Runtime();
        scope = runtime.Enter();
        // What the host says about the window, the sound and the fonts reaches the run's log file
        // as well as the console; lines before the file opens are held for it.
        this.log = options.openLogFile ? new HostLog(log) : log;
        if (options.openLogFile) Platform.Debug.HoldLinesUntilLogOpens();
        if (prefs != null)
        {
            UserPreferences.current = prefs;
            PreferencesApply.ToRuntime(prefs);
        }
        Application.isEditor = options.dev;
        runtime.screenWidth = Math.Max(64, options.width);
        runtime.screenHeight = Math.Max(64, options.height);
        // The scene, the font's glyphs and the icon need no GL: they are made on workers while the window and its GL start.
        fontsReady = Fonts.PrepareFirst();
        var icon = WindowIcon.Render();
        _ = Task.Run(StaticBatcher.Warm);
        var building = Task.Run(() =>
        {
            options.onStart?.Invoke(runtime);
            if (options.scene != null) runtime.LoadSceneNow(options.scene);
        });
        try
        {
            Open(icon);
        }
        catch (Exception e)
        {
            try { building.Wait(); } catch (AggregateException) { }
            WaitForLogFile();
            if (e is WindowUnavailableException && options.openLogFile)
            {
                if (!Platform.Debug.hasLogFile) OpenLogFile(null);
                Platform.Debug.LogToFile($"citysmash: cannot draw: {e.Message}");
            }
            runtime.Dispose();
            scope.Dispose();
            throw;
        }
        // While the scene still builds, the first frame's ways of drawing are drawn once where nobody sees them.
        FirstDrawWarmup.DrawWhile(building, renderer, ui);
        building.GetAwaiter().GetResult();
        UpdateScreenSize();
    }

    private Task<byte[][]>? iconPending;

    private void SetIcon()
    {
        if (iconPending == null) return;
        WindowIcon.Set(iconPending.GetAwaiter().GetResult());
        iconPending = null;
    }

    private void Open(Task<byte[][]> icon)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.hidden) flags |= ConfigFlags.HiddenWindow;
        // A hint: a GL without multisampled framebuffers gives a plain one. AUTO with no renderer known
        // yet opens a plain window to ask the GL, and opens again multisampled when it is a graphics card
        // (Raylib cannot take the hint back once given, so the plain window comes first).
        var multisample = options.msaa.Multisamples(prefs?.lastRenderer ?? processRenderer);
        if (multisample == true) flags |= ConfigFlags.Msaa4xHint;
        InitWindow(flags);
        var rendererName = GlInfo.renderer;
        if (multisample == null && options.msaa.Multisamples(rendererName) == true)
        {
            Raylib.CloseWindow();
            multisample = true;
            InitWindow(flags | ConfigFlags.Msaa4xHint);
        }
        multisampled = multisample ?? false;
        processRenderer ??= rendererName;
        if (prefs != null) prefs.lastRenderer = rendererName;
        // What the first frame does not draw with goes to workers: the sound device, the log file, the click hook's look-up.
        sound = new SoundOutput(log);
        if (options.openLogFile) logOpening = Task.Run(() => OpenLogFile(rendererName));
        MouseButtonEvents.Prepare();
        Raylib.SetWindowMinSize(320, 240);
        // The icon is not in the first frame: it is given to the window once that frame is on screen.
        iconPending = icon;
        if (prefs is { windowX: { } x, windowY: { } y } && !options.sizeGiven && OnSomeMonitor(x, y)) Raylib.SetWindowPosition(x, y);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.fullscreen) Raylib.ToggleBorderlessWindowed();
        fullscreenApplied = options.fullscreen;
        if (prefs != null) prefs.fullscreen = options.fullscreen;
        // The host paces frames itself: Raylib's sleep overshoots and the game counts frames.
        Raylib.SetTargetFPS(0);
        // A full collection runs beside the frames rather than stopping one.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;

        try
        {
            renderer = new SceneRenderer();
            fonts = new Fonts(log, fontsReady);
            ui = new UiRenderer(fonts);
        }
        catch (InvalidOperationException e)
        {
            sound.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
            throw new WindowUnavailableException(e.Message);
        }
    }

    private void WaitForLogFile()
    {
        try { logOpening?.Wait(); } catch (AggregateException) { }
    }

    private void InitWindow(ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        RaylibLog.SendTo(log);
        RaylibLog.WhileOpening(ContextFailed);
        Raylib.InitWindow(Math.Max(64, options.width), Math.Max(64, options.height), DesktopHost.Title);
        RaylibLog.WhileOpening(null);
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("the window could not be opened (no OpenGL 3.3 context?)");
    }

    /// <summary>The GL renderer of this process's first window: every later one (the benchmark opens several) is on the same machine.</summary>
    private static string? processRenderer;

    /// <summary>The window was asked for multisampled edges.</summary>
    public bool multisampled { get; private set; }

    /// <summary>The GL context cannot be made: says so as a window that cannot open does, and ends the process (the window library would crash).</summary>
    [DoesNotReturn]
    private void ContextFailed(string problem)
    {
        if (options.openLogFile)
        {
            if (!Platform.Debug.hasLogFile) OpenLogFile(null);
            Platform.Debug.LogToFile($"citysmash: cannot draw: {problem}");
        }
        log.WriteLine($"citysmash: cannot draw: {problem}");
        log.Flush();
        Console.Out.Flush();
        Environment.Exit(1);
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

    /// <summary>True when a window placed at this point would show on one of the monitors (a monitor unplugged since is no place to open).</summary>
    private static bool OnSomeMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            if (x >= at.X - 32 && y >= at.Y - 32 && x < at.X + Raylib.GetMonitorWidth(m) - 64 && y < at.Y + Raylib.GetMonitorHeight(m) - 64) return true;
        }
        return false;
    }

    /// <summary>Follows the preferences the window itself honours: fullscreen and the frame cap (vsync).</summary>
    private void ApplyPreferences()
    {
        if (prefs == null) return;
        if (prefs.fullscreen != fullscreenApplied)
        {
            RememberWindow();
            Raylib.ToggleBorderlessWindowed();
            fullscreenApplied = prefs.fullscreen;
        }
        if (prefs.frameCap != capApplied)
        {
            capApplied = prefs.frameCap;
            if (prefs.frameCap == FrameCap.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>The frame rate the window draws at: the game's own target, or the player's cap (0: none; vsync paces itself).</summary>
    private int DrawRate() => prefs?.frameCap switch
    {
        null or FrameCap.Fps60 => Application.targetFrameRate,
        FrameCap.Fps120 => 120,
        FrameCap.Fps144 => 144,
        _ => 0,
    };

    /// <summary>Keeps the windowed size and place for the next start (not the fullscreen one).</summary>
    private void RememberWindow()
    {
        if (prefs == null || fullscreenApplied || Raylib.IsWindowMinimized()) return;
        prefs.windowWidth = Raylib.GetScreenWidth();
        prefs.windowHeight = Raylib.GetScreenHeight();
        var at = Raylib.GetWindowPosition();
        prefs.windowX = (int)at.X;
        prefs.windowY = (int)at.Y;
    }

    /// <summary>Writes the preferences with the window as it is now: the close button, a quit and SIGTERM all come here.</summary>
    private void SavePreferences()
    {
        if (prefs == null) return;
        RememberWindow();
        prefs.fullscreen = fullscreenApplied;
        PreferencesFile.Save();
    }

    private void UpdateScreenSize() => UpdateScreenSize(runtime);

    private static void UpdateScreenSize(Runtime rt)
    {
        rt.screenWidth = Math.Max(1, Raylib.GetScreenWidth());
        rt.screenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    // Another runtime shown for a while (a replay watched from the results), with its own renderer.
    private (Runtime runtime, Func<Runtime, bool> done, SceneRenderer renderer)? guest;
    private double fixedBudget;

    /// <summary>Runs one drawn frame's worth of the runtime: the wall clock's time, or whole frames of the fixed clock.</summary>
    private void Advance(Runtime rt, float dt, bool fixedClock, double speed)
    {
        if (!fixedClock)
        {
            fixedBudget = 0;
            rt.Step(dt, dt);
            options.afterStep?.Invoke(rt);
            return;
        }
        for (fixedBudget += speed; fixedBudget >= 1; fixedBudget--)
        {
            rt.Step(Platform.HeadlessHost.FrameSeconds, Platform.HeadlessHost.FrameSeconds);
            if (rt == runtime) options.afterStep?.Invoke(rt);
        }
    }

    private void EndGuest()
    {
        if (guest is not { } g) return;
        guest = null;
        g.renderer.Dispose();
        g.runtime.Dispose();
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
            if (Raylib.WindowShouldClose() || Application.quitRequested || options.stopRequested) break;
            if (stop != null && stop(frame)) break;

            var now = clock.Elapsed.TotalSeconds;
            var real = frame == 0 ? 1.0 / 60.0 : now - last;
            last = now;
            if (frame == WarmupFrames) measureStart = now;

            if (guest == null && options.guest?.Invoke() is { } shown) guest = (shown.runtime, shown.done, new SceneRenderer());
            var rt = guest?.runtime ?? runtime;
            UpdateScreenSize(rt);
            input.Sample(rt.input, rt.screenHeight);
            // The player's game pauses when its window loses focus; a tool's window (a shot, a check) runs on regardless.
            if (prefs != null) Application.hasFocus = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            // The new size reaches the game next frame.
            if (input.WasPressed(KeyboardKey.F11)
                || (input.WasPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
            {
                if (prefs != null) prefs.fullscreen = !fullscreenApplied;
                else Raylib.ToggleBorderlessWindowed();
            }
            ApplyPreferences();
            if (!fullscreenApplied && frame % 60 == 0) RememberWindow();
            if (guest is { } watched && (input.WasPressed(KeyboardKey.Escape) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)
                    || watched.done(watched.runtime)))
            {
                EndGuest();
                rt = runtime;
            }
            // Above a cap of 60 (or with vsync, whose rate is the monitor's) the game still steps at 60 a second and
            // some frames only draw. At 60, and in a tool's window (shots, checks, benchmarks), every frame is a
            // step, so frame N of a shot is step N.
            var due = prefs is { frameCap: not FrameCap.Fps60 } ? steps.Advance(real) : Math.Clamp((float)real, 0f, DesktopHost.MaxFrameSeconds);
            if (guest == null)
            {
                options.onFrame?.Invoke(runtime, frame);
                if (!sceneOnly)
                {
                    var fixedClock = options.fixedFrames?.Invoke() == true;
                    if (due is { } dt) Advance(runtime, dt, fixedClock, options.speed);
                    sound.Sync(runtime);
                }
            }
            else if (due is { } dt) Advance(rt, dt, fixedClock: true, speed: 1);

            Raylib.BeginDrawing();
            if (guest is { } g)
            {
                using (g.runtime.Enter())
                {
                    g.renderer.Draw(g.runtime);
                    ui.Draw(g.runtime);
                }
            }
            else
            {
                renderer.Draw(runtime);
                if (!sceneOnly) ui.Draw(runtime);
            }
            if (fonts.isFallback)
                Raylib.DrawText("font missing: install fonts-dejavu-core", 8, runtime.screenHeight - 18, 10, Raylib_cs.Color.Red);
            // The last frame of a limited run, or the one in which the game asked to quit.
            options.onDrawn?.Invoke(runtime, frame);
            var isLast = (limit.HasValue && frame == limit.Value - 1) || Application.quitRequested;
            if (isLast && options.screenshotPath != null) ok &= Screenshot.Capture(options.screenshotPath, log);
            Raylib.EndDrawing();
            if (frame == 0) SetIcon();
            var work = clock.Elapsed.TotalSeconds - now;
            lastWorkMs = work * 1000;
            if (frame >= WarmupFrames) workSeconds.Add(work);
            framesRun = frame + 1;
            if (!uncapped) pacer.Wait(DrawRate());
        }
        SavePreferences();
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
        EndGuest();
        ui.Dispose();
        fonts.Dispose();
        sound.Dispose();
        renderer.Dispose();
        WaitForLogFile();
        runtime.Dispose();
        scope.Dispose();
        Raylib.CloseWindow();
        GpuMesh.generation++;
    }
}
