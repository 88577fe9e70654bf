/*
 * Tests AudioSource playback without a sound device by stepping a HeadlessHost, whose frames
 * advance game time by a sixtieth of a second. The host is made first, then the source, and
 * playback state is read only after frames have run. One-shots are tracked apart from their
 * source, so their tests look into the runtime's audio list.
 */
namespace CitySmash.Desktop.Tests.PlatformModel;

/// <summary>The sound model headless: playback follows game time, frame by frame.</summary>
public class AudioSourceTests
{
    /// <summary>
    /// 22050 samples at 44100 a second last 0.5 s, which is 30 frames; the frame counts in the
    /// tests follow from this.
    /// </summary>
    private static AudioClip HalfSecond() => AudioClip.Create("beep", new float[22050], 44100);

    private static AudioSource Source(AudioClip clip)
    {
        var s = new GameObject("Speaker").AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_frames_then_stops_and_rewinds()
    {
        var host = new HeadlessHost();
        var s = Source(HalfSecond());
        s.Play();
        // One frame short of the end, so the next single frame shows exactly where playback stops.
        host.RunFrames(29);
        Assert.True(s.isPlaying);
        Assert.Equal(29f / 60f, s.time, 1e-4f);
        host.RunFrame();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_paused_one_holds_its_place()
    {
        var host = new HeadlessHost();
        var s = Source(HalfSecond());
        s.loop = true;
        s.Play();
        // 45 frames are 0.75 s; less one full pass of 0.5 s, that leaves 0.25 s, or 15 frames into
        // the second pass.
        host.RunFrames(45);
        Assert.True(s.isPlaying);
        Assert.Equal(15f / 60f, s.time, 1e-4f);

        s.Pause();
        host.RunFrames(10);
        Assert.False(s.isPlaying);
        Assert.True(s.isPaused);
        Assert.Equal(15f / 60f, s.time, 1e-4f);

        s.Play(); // resumes
        host.RunFrame();
        Assert.Equal(16f / 60f, s.time, 1e-4f);
    }

    public static TheoryData<string> Interruptions => new() { "clip changed", "stopped", "object deactivated", "source disabled" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Playback_ends_when_interrupted(string how)
    {
        var host = new HeadlessHost();
        var s = Source(HalfSecond());
        s.Play();
        host.RunFrames(5);
        switch (how)
        {
            case "clip changed": s.clip = AudioClip.Create("other", new float[100], 44100); break;
            case "stopped": s.Stop(); break;
            case "object deactivated": s.gameObject.SetActive(false); break;
            case "source disabled": s.enabled = false; break;
        }
        // The interruption is judged after a further frame, when the sound model has had its turn
        // to react.
        host.RunFrame();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void Several_sources_on_one_object_play_independently_and_one_shots_ring_out()
    {
        var host = new HeadlessHost();
        var o = new GameObject("Manager");
        var a = o.AddComponent<AudioSource>();
        var b = o.AddComponent<AudioSource>();
        a.clip = HalfSecond();
        b.clip = AudioClip.Create("long", new float[44100], 44100);
        a.volume = 0.25f;
        a.Play();
        host.RunFrames(10);
        b.Play();
        a.PlayOneShot(HalfSecond(), 0.5f);
        // The one-shot's volume is the source's volume times its own scale: 0.25 × 0.5 = 0.125.
        Assert.Equal(0.125f, host.runtime.audio.activeOneShots[0].volume, 1e-6f);
        // After these 20 frames a has played 10 + 20 = 30 and is finished, while b and the
        // one-shot stand at 20. The one-shot therefore outlives the clip of the source that
        // started it and needs 10 more frames.
        host.RunFrames(20);
        Assert.False(a.isPlaying);
        Assert.True(b.isPlaying);
        Assert.Equal(20f / 60f, b.time, 1e-4f);
        Assert.Equal(1, host.runtime.audio.oneShotCount);
        host.RunFrames(10);
        Assert.Equal(0, host.runtime.audio.oneShotCount);

        GameObject.Destroy(o);
        // Destroying the object takes effect in the frame, after which neither source may remain
        // registered.
        host.RunFrame();
        Assert.Empty(host.runtime.audio.allSources);
    }

    [Fact]
    public void Volume_is_kept_within_0_and_1_and_a_source_without_a_clip_stays_quiet()
    {
        var host = new HeadlessHost();
        var s = new GameObject("Speaker").AddComponent<AudioSource>();
        s.volume = 1.5f;
        Assert.Equal(1f, s.volume);
        s.volume = -1f;
        Assert.Equal(0f, s.volume);
        s.Play();
        host.RunFrame();
        Assert.False(s.isPlaying);
    }
}
