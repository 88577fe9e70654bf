using System.Runtime.InteropServices;

namespace CitySmash.Desktop;

/// <summary>
/// Asks the display's GL whether it can make the OpenGL 3.3 core context the renderer needs, without
/// opening a window. It costs the driver's start (about 0.1 s on a software rasteriser), so only the
/// benchmark asks, before its windows: a window that cannot get its context ends the process (see
/// <see cref="RaylibLog"/>), and the benchmark still has its other figures to print. Only where X11
/// is the display.
/// </summary>
internal static unsafe partial class GlContextProbe
{
    private const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 0x1, GlxRenderType = 0x8011,
        GlxRgbaBit = 0x1, GlxDoubleBuffer = 5, GlxContextMajor = 0x2091, GlxContextMinor = 0x2092,
        GlxContextProfileMask = 0x9126, GlxCoreProfileBit = 0x1;

    // Set by the X error handler while the probe runs (the probe runs on one thread, before any window).
    private static int xErrors;

    /// <summary>Null when a 3.3 core context can be made on the display (or the check does not apply), else why not.</summary>
    public static string? Problem()
    {
        if (!DisplayProbe.UsesX11()) return null;
        try
        {
            return Check();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the OpenGL library libGL.so.1 is missing (install the Mesa GL drivers, e.g. libgl1-mesa-dri)";
        }
    }

    private static string? Check()
    {
        var display = DisplayProbe.XOpenDisplay(null);
        // No display at all is the display probe's to say; the window library reports it without crashing.
        if (display == IntPtr.Zero) return null;
        var previous = XSetErrorHandler(&OnXError);
        try
        {
            int count = 0;
            var attributes = stackalloc int[]
            {
                GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0,
            };
            var configs = glXChooseFBConfig(display, XDefaultScreen(display), attributes, &count);
            if (configs == null || count == 0)
            {
                if (configs != null) XFree(configs);
                return "the display offers no OpenGL (no GLX frame buffer configuration)";
            }
            var config = configs[0];
            XFree(configs);
            var createAddress = glXGetProcAddressARB("glXCreateContextAttribsARB"u8);
            if (createAddress == IntPtr.Zero) return "the display's OpenGL cannot make versioned contexts (CitySmash needs OpenGL 3.3)";
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createAddress;
            var contextAttributes = stackalloc int[]
            {
                GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfileMask, GlxCoreProfileBit, 0,
            };
            xErrors = 0;
            var context = create(display, config, IntPtr.Zero, 1, contextAttributes);
            XSync(display, 0);
            var made = context != IntPtr.Zero && xErrors == 0;
            if (context != IntPtr.Zero) glXDestroyContext(display, context);
            XSync(display, 0);
            return made ? null : "the display's OpenGL is older than 3.3 (CitySmash needs OpenGL 3.3; update the graphics driver)";
        }
        finally
        {
            XSetErrorHandler(previous);
            DisplayProbe.XCloseDisplay(display);
        }
    }

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        xErrors++;
        return 0;
    }

    private static IntPtr glXGetProcAddressARB(ReadOnlySpan<byte> name)
    {
        // The name must end with a NUL for the C side.
        Span<byte> text = stackalloc byte[name.Length + 1];
        name.CopyTo(text);
        text[^1] = 0;
        fixed (byte* p = text) return glXGetProcAddressARB(p);
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr* glXChooseFBConfig(IntPtr display, int screen, int* attributes, int* count);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static partial IntPtr glXGetProcAddressARB(byte* name);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);
}
