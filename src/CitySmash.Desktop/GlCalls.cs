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

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);
}
