using CitySmash.Game.UI;
using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>Gives the open window the game's icon at the sizes a title bar and a task switcher use.</summary>
internal static class WindowIcon
{
    private static readonly int[] sizes = [16, 32, 48, 64];

    /// <summary>Paints the icon's pixels on a worker (they need no window), one RGBA array per size.</summary>
    public static Task<byte[][]> Render() => Task.Run(() => sizes.Select(GameIcon.Render).ToArray());

    public static unsafe void Set(byte[][] pixels)
    {
        // Plain loops: a query over the handles (a struct) would be compiled at its first run, in a frame.
        var handles = new System.Runtime.InteropServices.GCHandle[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(pixels[i], System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            var images = stackalloc Image[sizes.Length];
            for (int i = 0; i < sizes.Length; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = sizes[i],
                    Height = sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window system copies the pixels during the call.
            Raylib.SetWindowIcons(images, sizes.Length);
        }
        finally
        {
            for (int i = 0; i < handles.Length; i++) handles[i].Free();
        }
    }
}
