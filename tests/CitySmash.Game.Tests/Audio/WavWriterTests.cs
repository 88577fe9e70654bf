/*
 * Checks the WAV encoder byte by byte against the layout of a 44-byte header followed by 16-bit
 * little-endian samples. A second, opt-in test writes the game's sounds to a folder for listening.
 */
using System.Buffers.Binary;
using CitySmash.Game.Audio;

namespace CitySmash.Game.Tests.Audio;

public class WavWriterTests
{
    [Fact]
    public void A_clip_becomes_a_sixteen_bit_mono_wav_with_its_samples_clamped()
    {
        var bytes = WavWriter.Encode([0f, 0.5f, -1f, 2f, -3f], 22050);
        var b = bytes.AsSpan();
        Assert.Equal(44 + 10, bytes.Length);
        Assert.Equal("RIFF"u8.ToArray(), b[..4].ToArray());
        // The RIFF size leaves out its own eight leading bytes: 54 - 8 = 46.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal("WAVEfmt "u8.ToArray(), b[8..16].ToArray());
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        // The byte rate is 22050 samples of two bytes each, one channel.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b[28..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));
        var samples = new short[5];
        for (int i = 0; i < 5; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(44 + 2 * i)..]);
        // Samples are clamped to -1 to 1 and scaled by 32767: 0.5 gives 16383.5, rounded to 16384,
        // while 2 and -3 end at 32767 and -32767.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, -32767 }, samples);
    }

    /// <summary>
    /// Not a check: with CITYSMASH_WAV_DIR set, writes every clip there for a listen or for
    /// `sox --i` / `sox stat`.
    /// </summary>
    [Fact]
    public void Clips_are_written_out_for_listening_when_asked()
    {
        var dir = Environment.GetEnvironmentVariable("CITYSMASH_WAV_DIR");
        // Without the variable the test passes at once, before the costly rendering.
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        var (clips, menu) = GameSounds.RenderAll();
        for (int i = 0; i < clips.Length; i++)
            WavWriter.Write(Path.Combine(dir, $"{i:D2}_{GameSounds.RecipeOf(i).name}.wav"), clips[i]);
        WavWriter.Write(Path.Combine(dir, GameSounds.MenuRecipe.name + ".wav"), menu);
    }
}
