using System.Runtime.InteropServices;

namespace CitySmash.Desktop;

/// <summary>
/// Finds out whether an X display can be reached before the window opens: opening a window
/// without one kills the process, so the host asks X itself first and says what is wrong. Only
/// where X11 is the display (Linux and the BSDs); Windows and macOS have their own, always there.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display answers, else one line saying why the game cannot open its window.</summary>
    public static string? Problem() =>
        Problem(UsesX11(), Environment.GetEnvironmentVariable("DISPLAY"), CanConnect);

    /// <summary>True where the window goes through an X server.</summary>
    public static bool UsesX11() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() || RuntimeInformation.IsOSPlatform(OSPlatform.Create("NETBSD"))
        || RuntimeInformation.IsOSPlatform(OSPlatform.Create("OPENBSD"));

    /// <summary>The check itself: <paramref name="connect"/> answers whether the display answers, or throws when X11 is missing.</summary>
    internal static string? Problem(bool usesX11, string? display, Func<string, bool> connect)
    {
        if (!usesX11) return null;
        if (string.IsNullOrWhiteSpace(display))
            return "citysmash: no display (DISPLAY is not set); run under xvfb-run or on a desktop";
        try
        {
            return connect(display) ? null
                : $"citysmash: no display (cannot connect to DISPLAY={display}); run under xvfb-run or on a desktop";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "citysmash: no display (the X11 client library libX11.so.6 is missing)";
        }
    }

    private static bool CanConnect(string display)
    {
        var handle = XOpenDisplay(null);
        if (handle == IntPtr.Zero) return false;
        XCloseDisplay(handle);
        return true;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(IntPtr display);
}
