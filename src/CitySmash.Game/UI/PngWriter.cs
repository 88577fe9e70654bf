/*
 * Turns raw RGBA pixels into a complete PNG held in memory. Encode checks the sizes, writes the
 * signature, then hands the header, the compressed rows and an empty end chunk to Chunk, in the
 * order the format demands. Chunk frames each with its length, type and checksum, which Crc
 * computes from a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CitySmash.Game.UI;

/// <summary>Writes 8-bit RGBA pixels as a PNG file, so the game's icon needs no image library.</summary>
public static class PngWriter
{
    private static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>The bytes of a PNG holding <paramref name="rgba"/>: rows top to bottom, four bytes a pixel.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture has at least one pixel");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width}x{height} RGBA takes {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        // header[10..12]: deflate, adaptive filtering, no interlace
        Chunk(file, "IHDR", header);

        var raw = new MemoryStream();
        // The stream has to be closed before raw is read, because the last compressed bytes and
        // the checksum are written only then; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // row filter: none
                z.Write(rgba.Slice(y * stride, stride));
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        Span<byte> name = stackalloc byte[4];
        for (int i = 0; i < 4; i++) name[i] = (byte)type[i];
        s.Write(name);
        s.Write(data);
        // The checksum covers the type and the data but not the length. The first result seeds the
        // second call, so the two spans need no joining, and the inversion comes once, at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // One step per bit: for n = 128 seven shifts leave 1, and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
