using System.Runtime.InteropServices;

namespace CitySmash.Desktop;

/// <summary>
/// Finds out whether an X display can be reached before the window opens: opening a window
/// without one kills the process, so the host asks X itself first and says what is wrong.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display answers, else one line saying why the game cannot open its window.</summary>
    public static string? Problem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "citysmash: no display (DISPLAY is not set); run under xvfb-run or on a desktop";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            var handle = XOpenDisplay(null);
            if (handle == IntPtr.Zero)
                return $"citysmash: no display (cannot connect to DISPLAY={display}); run under xvfb-run or on a desktop";
            XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "citysmash: no display (the X11 client library libX11.so.6 is missing)";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
