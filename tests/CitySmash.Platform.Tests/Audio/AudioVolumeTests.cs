/*
 * Checks AudioSystem.VolumeOf, which multiplies a source's volume by the master and by the setting
 * of its group, music or effects. In the second case 0.25 * 1 * 0.8 gives 0.2.
 */
namespace CitySmash.Platform.Tests.Audio;

public class AudioVolumeTests
{
    [Theory]
    // music?, source volume, master, music setting, effects setting, paused, expected
    [InlineData(true, 1f, 1f, 1f, 1f, false, 1f)]
    [InlineData(true, 0.25f, 1f, 0.8f, 1f, false, 0.2f)]
    [InlineData(false, 0.5f, 1f, 0.2f, 0.6f, false, 0.3f)]
    [InlineData(false, 1f, 0.5f, 1f, 1f, false, 0.5f)]
    [InlineData(true, 1f, 1f, 0f, 1f, false, 0f)]
    [InlineData(false, 1f, 1f, 1f, 0f, false, 0f)]
    // Paused: the music dims, the effects fall silent.
    [InlineData(true, 1f, 1f, 1f, 1f, true, AudioSystem.PausedMusicShare)]
    [InlineData(true, 0.5f, 1f, 0.5f, 1f, true, 0.25f * AudioSystem.PausedMusicShare)]
    [InlineData(false, 1f, 1f, 1f, 1f, true, 0f)]
    public void A_voice_plays_at_its_volume_times_the_master_and_its_groups_setting(bool music, float volume, float master, float musicSetting,
        float effectsSetting, bool paused, float expected)
    {
        using var host = new HeadlessHost();
        var audio = host.runtime.audio;
        audio.masterVolume = master;
        audio.musicVolume = musicSetting;
        audio.effectsVolume = effectsSetting;
        var source = new GameObject("player").AddComponent<AudioSource>();
        source.isMusic = music;
        source.volume = volume;
        // Compared to five decimals, since products such as 0.25f * 0.8f are not exact in floating
        // point.
        Assert.Equal(expected, audio.VolumeOf(source, paused), 5);
        // Muting wins over the other factors, so every case must now give exactly 0, paused or
        // not.
        source.mute = true;
        Assert.Equal(0f, audio.VolumeOf(source, paused));
    }
}
