using System.Buffers.Binary;

namespace CitySmash.Game.Audio;

/// <summary>Writes a clip as a 16-bit PCM mono WAV file, so a sound can be checked with ordinary audio tools.</summary>
public static class WavWriter
{
    /// <summary>The bytes of a WAV file holding the samples, clamped to [-1, 1] and rounded to 16 bits.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate = Dsp.SampleRate)
    {
        const int headerBytes = 44;
        var dataBytes = samples.Length * 2;
        var bytes = new byte[headerBytes + dataBytes];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            var v = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(b[(headerBytes + i * 2)..], v);
        }
        return bytes;
    }

    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate = Dsp.SampleRate) =>
        File.WriteAllBytes(path, Encode(samples, sampleRate));
}
