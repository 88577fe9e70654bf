using CitySmash.Platform;

namespace CitySmash.Desktop;

/// <summary>How the desktop host opens its window and runs the game: size, fullscreen, developer mode, the scene to load, an optional frame limit with a screenshot, and a hook for scripted input.</summary>
public sealed class DesktopOptions
{
    /// <summary>The scene loaded before the first frame (null: leave the runtime as <see cref="onStart"/> built it).</summary>
    public string? scene { get; set; }

    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;
    public bool fullscreen { get; set; }

    /// <summary>Developer mode (sets <see cref="Application.isEditor"/>).</summary>
    public bool dev { get; set; }

    /// <summary>Stop after this many frames (null: run until the window closes or the game quits).</summary>
    public int? frames { get; set; }

    /// <summary>A PNG written from the last frame; needs <see cref="frames"/>.</summary>
    public string? screenshotPath { get; set; }

    /// <summary>Open the window hidden (tests that only need the pixels).</summary>
    public bool hidden { get; set; }

    /// <summary>Called with the fresh runtime after the window opened and before the scene loads.</summary>
    public Action<Runtime>? onStart { get; set; }

    /// <summary>Called every frame with the runtime and the frame index (from 0), after the devices were read and before the frame runs: scripted input goes here.</summary>
    public Action<Runtime, int>? onFrame { get; set; }

    /// <summary>Write the runtime's debug log, and the host's own lines, to a log file of this run as well (the game; see <see cref="Platform.Debug.OpenRunLog"/>).</summary>
    public bool openLogFile { get; set; }

    /// <summary>Where the host writes its few lines (the font warning, the frame-rate line of a limited run).</summary>
    public TextWriter? log { get; set; }
}
