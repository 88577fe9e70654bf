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
        var handles = pixels.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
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
            foreach (var h in handles) h.Free();
        }
    }
}
