/*
 * Each property asks the driver afresh through one shared reader, which turns a null answer or a
 * missing library into text instead of an exception.
 */
using System.Runtime.InteropServices;

namespace CitySmash.Desktop;

/// <summary>The OpenGL driver's own names for itself, read once the window's context is current.</summary>
internal static partial class GlInfo
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02, GlShadingLanguage = 0x8B8C;

    public static string renderer => Read(GlRenderer);
    public static string vendor => Read(GlVendor);
    public static string version => Read(GlVersion);
    public static string shadingLanguage => Read(GlShadingLanguage);

    private static string Read(uint name)
    {
        try
        {
            var p = glGetString(name);
            // Null comes back when no context is current; otherwise the string is the driver's, so
            // it is copied and not freed.
            return p == IntPtr.Zero ? "unknown" : Marshal.PtrToStringUTF8(p) ?? "unknown";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libGL.so.1, even the vendor reads as "unknown" plus the GL version Raylib
            // reports.
            return "unknown (" + Raylib_cs.Rlgl.GetVersion() + ")";
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);
}
