using System.Runtime.InteropServices;
using System.Text.Json;
using CitySmash.Game.Audio;
using CitySmash.Game.Preferences;
using CitySmash.Platform;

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

    /// <summary>Exit code when another game holds the data directory.</summary>
    public const int AlreadyRunningExitCode = 1;

    /// <summary>Runs the game in a window until it is closed, the game quits or the frame limit is reached; returns the exit code.</summary>
    public static int Run(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var log = options.log ?? Console.Error;
        // One game at a time per data directory: a second would write over the first one's saves.
        var dataDirectory = Application.persistentDataPath;
        DataDirectoryLock? held = null;
        try
        {
            held = DataDirectoryLock.TryTake(dataDirectory);
            if (held == null)
            {
                log.WriteLine("citysmash: " + DataDirectoryLock.HeldLine(dataDirectory));
                return AlreadyRunningExitCode;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder the game cannot write: it runs, and its saves say why they fail.
            log.WriteLine($"warning: the data directory {dataDirectory} cannot be locked ({e.GetType().Name})");
        }
        using (held) return RunHeld(options, log);
    }

    private static int RunHeld(DesktopOptions options, TextWriter log)
    {
        var problem = DisplayProbe.Problem();
        if (problem != null)
        {
            log.WriteLine(problem);
            return NoDisplayExitCode;
        }
        options.openLogFile = true;
        StartEarlyWork();
        // SIGTERM (a session ending, a process manager) closes the window as its close button does,
        // so the preferences are written on the way out.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            options.stopRequested = true;
        });
        using var window = DesktopWindow.TryOpen(options, log);
        if (window == null) return 1;
        var ok = window.Loop(null);
        if (options.frames.HasValue)
            log.WriteLine($"frames: {window.framesRun}, frame rate: {window.measuredFps:0.0} fps (target {Application.targetFrameRate}), median frame work {window.medianWorkMs:0.00} ms ({window.slowFrames} over budget, worst {window.worstWorkMs:0.0} ms) on {Environment.ProcessorCount} cores; last frame: {window.renderer.drawCalls} draw calls ({window.renderer.verticesDrawn} vertices), {window.renderer.chunkCount} static chunks ({window.renderer.chunkRebuilds} builds), {window.renderer.drawnAlone} drawn alone");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Starts synthesising the game's sounds on a worker, so they are ready (or nearly) when the
    /// scene first asks for them instead of holding up the window and the first frame, and
    /// compiling the game's code on another, so first uses do not stall a frame. A second call
    /// finds both under way.
    /// </summary>
    /// <param name="preferences">
    /// The player's game, which reads the preferences file before its window opens: the reader is
    /// made ready too (the first read of that JSON builds its whole description, a few hundred
    /// milliseconds on a busy machine), by reading the file once on a worker.
    /// </param>
    public static void StartEarlyWork(bool preferences = false)
    {
        _ = Task.Run(GameSounds.Prepare);
        CodeWarmup.Start();
        if (!preferences) return;
        // The folder comes from the settings, which are read here, on the calling thread.
        var file = PreferencesFile.path;
        _ = Task.Run(() =>
        {
            try
            {
                PreferencesFile.Parse(File.ReadAllText(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
            {
                // No file or a broken one: the window's own read says so, or there is nothing to read.
            }
        });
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
        stdout.WriteLine($"anti-aliasing: {(window.multisampled ? "MSAA 4x" : "off")}");
        stdout.WriteLine($"audio: {(window.sound.WaitForDevice() ? "device ready" : "no device (silent)")}");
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
