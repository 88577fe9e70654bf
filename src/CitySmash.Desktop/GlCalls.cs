using System.Runtime.InteropServices;

namespace CitySmash.Desktop;

/// <summary>The few raw GL calls Raylib does not wrap.</summary>
internal static partial class GlCalls
{
    private const uint DepthBufferBit = 0x100;

    // Where the GL library is not under this name (Windows, macOS), the first call says so and the
    // calls are skipped from then on, not thrown and caught several times a frame.
    private static volatile bool unavailable;

    /// <summary>Clears depth only, so a second camera draws over the first one's picture.</summary>
    public static void ClearDepth()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (unavailable) return;
        try { glClear(DepthBufferBit); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }

    /// <summary>
    /// Sends what is drawn so far to the driver and returns at once. A renderer that draws on the
    /// processor's threads starts on that part of the picture while the rest is still being sent,
    /// instead of starting on all of it when the frame is swapped; a graphics card starts sooner too.
    /// </summary>
    public static void Flush()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        FlushSent();
    }

    /// <summary><see cref="Flush"/> for draws sent straight to GL, with Raylib's batch known to be empty.</summary>
    public static void FlushSent()
    {
        if (unavailable) return;
        try { glFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}
