using System.Runtime.CompilerServices;

namespace CitySmash.Desktop.Tests;

/// <summary>
/// A test that needs a real window: it runs under Xvfb (started through xvfb-run) or on the
/// desktop's display. Without either it is skipped with the reason, except in CI, where a missing
/// Xvfb must fail the run rather than hide the window test.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (Window.xvfbRun != null || Window.hasDisplay) return;
        if (Window.inCi) return; // the test itself fails, naming what is missing
        Skip = "no window possible: xvfb-run is not installed (apt-get install xvfb xauth) and DISPLAY is not set";
    }
}

/// <summary>A table of cases that each need a real window, skipped or failed as <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (Window.xvfbRun != null || Window.hasDisplay || Window.inCi) return;
        Skip = "no window possible: xvfb-run is not installed (apt-get install xvfb xauth) and DISPLAY is not set";
    }
}

internal static class Window
{
    public static readonly string? xvfbRun = Executable.OnPath("xvfb-run");
    public static bool hasDisplay => !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"));
    public static bool inCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}
