/*
 * Renders the icon at each size, encodes it as PNG and has Raylib decode it, so the project's PNG
 * writer is checked by an independent reader. The raw pixels from GameIcon.Render are the
 * reference, four bytes each in the order red, green, blue, alpha, row by row from the top.
 */
using CitySmash.Game.UI;
using Raylib_cs;

namespace CitySmash.Desktop.Tests.Packaging;

/// <summary>The icon's PNG files, read back by the window library's own image reader.</summary>
public class GameIconTests
{
    public static TheoryData<int> Sizes() => new(GameIcon.Sizes);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_size_reads_back_as_the_pixels_drawn_on_a_rounded_tile(int size)
    {
        var pixels = GameIcon.Render(size);
        var image = Raylib.LoadImageFromMemory(".png", GameIcon.Png(size));
        try
        {
            Assert.Equal((size, size), (image.Width, image.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    var i = (y * size + x) * 4;
                    Assert.Equal((pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]), (c.R, c.G, c.B, c.A));
                    // Only fully opaque pixels count towards the colours, so translucent edge
                    // pixels cannot make up the required five.
                    if (c.A == 255) colours.Add((c.R, c.G, c.B));
                }
            }
            // Rounded corners are clear; the middle is solid; sky, towers, grass and the smash all show.
            Assert.Equal(0, pixels[3]);
            // Alpha of the last pixel, the bottom right corner: at 16 px that is (256 - 1) * 4 + 3
            // = 1023, the final byte of the buffer.
            Assert.Equal(0, pixels[(size * size - 1) * 4 + 3]);
            Assert.Equal(255, pixels[(size / 2 * size + size / 2) * 4 + 3]);
            Assert.True(colours.Count >= 5, $"{colours.Count} solid colours at {size} px");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// A 2 by 2 picture needs 2 * 2 * 4 = 16 bytes, so 15 and 17 miss by one on either side. With
    /// width 0 the empty buffer does match, and the size itself must be refused.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    public void The_writer_refuses_pixels_that_do_not_fill_the_picture(int width, int height, int bytes)
    {
        Assert.ThrowsAny<ArgumentException>(() => PngWriter.Encode(width, height, new byte[bytes]));
    }
}
