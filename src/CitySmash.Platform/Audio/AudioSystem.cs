namespace CitySmash.Platform;

/// <summary>
/// The sound sources of one runtime, which the host plays. Each frame it moves every playing
/// source on by the frame's game time and ages the one-shots; the host reads the same lists to
/// drive the sound device.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>A clip fired once through a source; it plays to its end whatever the source does.</summary>
    public struct OneShot
    {
        public AudioSource source;
        public AudioClip clip;
        public float volume;
        public float remaining;
        /// <summary>False until the host has started it.</summary>
        public bool started;
    }

    private readonly List<AudioSource> sources = new();
    private readonly List<OneShot> oneShots = new();

    /// <summary>Every live source of the runtime, active or not.</summary>
    public IReadOnlyList<AudioSource> allSources => sources;

    /// <summary>One-shots still sounding (the host starts the ones not yet started).</summary>
    public List<OneShot> activeOneShots => oneShots;

    /// <summary>How many one-shots are still sounding.</summary>
    public int oneShotCount => oneShots.Count;

    /// <summary>Multiplies every source's volume (the host applies it).</summary>
    public float masterVolume { get; set; } = 1f;

    /// <summary>Multiplies the music sources' volume (the player's music setting, 0–1).</summary>
    public float musicVolume { get; set; } = 1f;

    /// <summary>Multiplies every other source's volume and the one-shots (the player's effects setting, 0–1).</summary>
    public float effectsVolume { get; set; } = 1f;

    /// <summary>How much of the music stays audible while the game is paused.</summary>
    public const float PausedMusicShare = 0.35f;

    /// <summary>
    /// The device volume of a source's voice: its own volume times the master and its group's
    /// setting; while paused, music dims to <see cref="PausedMusicShare"/> and effects fall
    /// silent (the host also holds them where they are).
    /// </summary>
    public float VolumeOf(AudioSource source, bool paused) => GroupVolume(source.isMusic, paused) * source.effectiveVolume;

    /// <summary>The master times a group's setting, with the pause's dimming.</summary>
    public float GroupVolume(bool music, bool paused)
    {
        var group = Math.Clamp(music ? musicVolume : effectsVolume, 0f, 1f);
        if (paused) group = music ? group * PausedMusicShare : 0f;
        return Math.Clamp(masterVolume, 0f, 1f) * group;
    }

    internal void Register(AudioSource s) => sources.Add(s);

    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (clip.length <= 0f) return;
        oneShots.Add(new OneShot
        {
            source = source,
            clip = clip,
            volume = Math.Clamp(source.effectiveVolume * volumeScale, 0f, 1f),
            remaining = clip.length,
        });
    }

    /// <summary>Called once per frame with the frame's game time.</summary>
    internal void Update(float gameDelta)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.awakePending)
            {
                s.awakePending = false;
                if (!s.isPlaying && s.clip != null) s.Play();
                continue;
            }
            s.Advance(gameDelta);
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var o = oneShots[i];
            o.remaining -= gameDelta;
            if (o.remaining <= 0f) oneShots.RemoveAt(i);
            else oneShots[i] = o;
        }
    }

    internal void Clear()
    {
        foreach (var s in sources) s.Stop();
        oneShots.Clear();
    }
}
