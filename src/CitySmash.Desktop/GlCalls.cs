using System.Runtime.InteropServices;

namespace CitySmash.Desktop;

/// <summary>The few raw GL calls Raylib does not wrap.</summary>
internal static partial class GlCalls
{
    private const uint DepthBufferBit = 0x100;

    /// <summary>Clears depth only, so a second camera draws over the first one's picture.</summary>
    public static void ClearDepth()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        try { glClear(DepthBufferBit); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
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
        try { glFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}
