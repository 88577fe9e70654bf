using CitySmash.Game.Preferences;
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

    /// <summary>Called every frame once the picture is drawn and before it is shown: a check of the pixels goes here.</summary>
    public Action<Runtime, int>? onDrawn { get; set; }

    /// <summary>
    /// Asked before each frame: true runs the frame on the game's fixed clock, both clocks advancing
    /// by exactly 1/60 s whatever the wall clock did (a recorded stage, a replay), so the frame plays
    /// as it does headless. Null or false: the wall clock's time, as usual.
    /// </summary>
    public Func<bool>? fixedFrames { get; set; }

    /// <summary>Frames of the fixed clock run per drawn frame (2 doubles a replay's pace, 0.5 halves it).</summary>
    public double speed { get; set; } = 1;

    /// <summary>Called after every step of the runtime (a stage recorder looks at how the frame ended).</summary>
    public Action<Runtime>? afterStep { get; set; }

    /// <summary>
    /// Asked between frames for another runtime to show in the window for a while (a replay watched
    /// from the results): the window steps and draws it instead, on the fixed clock, until
    /// <c>done</c> says so or Escape is pressed, then disposes it and goes back to the game, which
    /// waited where it was.
    /// </summary>
    public Func<(Runtime runtime, Func<Runtime, bool> done)?>? guest { get; set; }

    /// <summary>Write the runtime's debug log, and the host's own lines, to a log file of this run as well (the game; see <see cref="Platform.Debug.OpenRunLog"/>).</summary>
    public bool openLogFile { get; set; }

    /// <summary>Multisampled edges (4×) where the GL offers them; AUTO: on a graphics card, not on a software rasteriser.</summary>
    public AntiAliasing msaa = AntiAliasing.Auto;

    /// <summary>
    /// The player's game: the preferences file is read before the window opens (its size and place
    /// unless <see cref="sizeGiven"/>, fullscreen, frame cap, volumes, keys) and written when it closes.
    /// Tools (shots, checks) leave it off, so their pictures never depend on a player's choices.
    /// </summary>
    public bool usePreferences { get; set; }

    /// <summary>The size came from the command line: it wins over the remembered one.</summary>
    public bool sizeGiven { get; set; }

    /// <summary>Set from another thread (a SIGTERM) to end the loop as the close button would.</summary>
    public volatile bool stopRequested;

    /// <summary>Where the host writes its few lines (the font warning, the frame-rate line of a limited run).</summary>
    public TextWriter? log { get; set; }
}
