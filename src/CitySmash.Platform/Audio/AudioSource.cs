namespace CitySmash.Platform;

/// <summary>
/// A sound player on an object: a clip, a volume 0–1 and a playback position. Several can sit on
/// one object. Playback advances with game time, so a headless run sees a clip end exactly when
/// its length has passed; the desktop host plays the same state through the sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? current;
    private float vol = 1f;
    private float position;
    private bool playing;
    private bool paused;

    /// <summary>Whether the source may play at all (a disabled source stops).</summary>
    public bool enabled = true;

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute;

    /// <summary>The source plays music: the music volume applies to it, and it dims (not stops) while the game is paused.</summary>
    public bool isMusic;

    /// <summary>Start again from the beginning when the clip ends.</summary>
    public bool loop;

    /// <summary>Start playing as soon as the source is in a running scene with a clip.</summary>
    public bool playOnAwake;

    /// <summary>Counts starts and seeks, so the host knows when to restart its voice.</summary>
    public int playGeneration { get; private set; }

    /// <summary>Counts explicit stops, so the host silences its voice; a clip that simply ends is left to ring out on the device.</summary>
    public int stopCount { get; private set; }

    internal bool awakePending;

    /// <summary>The clip; changing it stops the source.</summary>
    public AudioClip? clip
    {
        get => current;
        set
        {
            if (ReferenceEquals(value, current)) return;
            current = value;
            Stop();
        }
    }

    public float volume
    {
        get => vol;
        set => vol = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback position in seconds; setting it seeks (0 restarts a playing clip).</summary>
    public float time
    {
        get => position;
        set
        {
            var length = current?.length ?? 0f;
            position = Math.Clamp(value, 0f, length);
            if (playing || paused) playGeneration++;
        }
    }

    /// <summary>True while the clip plays (not while paused).</summary>
    public bool isPlaying => playing;

    public bool isPaused => paused;

    /// <summary>Plays the clip from the start, or resumes it when paused.</summary>
    public void Play()
    {
        if (current == null || !CanPlay) return;
        if (paused)
        {
            paused = false;
            playing = true;
            return;
        }
        position = 0f;
        playing = true;
        playGeneration++;
    }

    public void Stop()
    {
        if (playing || paused) stopCount++;
        playing = false;
        paused = false;
        position = 0f;
    }

    public void Pause()
    {
        if (!playing) return;
        playing = false;
        paused = true;
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        playing = true;
    }

    /// <summary>Plays a clip once over whatever this source plays, at this source's volume × the scale.</summary>
    public void PlayOneShot(AudioClip clipToPlay, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clipToPlay);
        if (!CanPlay) return;
        owner?.runtime?.audio.StartOneShot(this, clipToPlay, volumeScale);
    }

    private bool CanPlay => enabled && owner != null && owner.runtime != null && owner.activeInHierarchy && !destroyed;

    /// <summary>The volume the host should play at now.</summary>
    public float effectiveVolume => mute ? 0f : vol;

    /// <summary>Moves the playback position on by game seconds.</summary>
    internal void Advance(float seconds)
    {
        if (!enabled && (playing || paused)) { Stop(); return; }
        if (!playing || current == null) return;
        var length = current.length;
        position += seconds;
        if (position < length) return;
        if (loop && length > 0f)
        {
            position %= length;
            return;
        }
        playing = false;
        position = 0f;
    }

    internal override void OnAttached()
    {
        if (owner?.runtime == null) return;
        awakePending = playOnAwake;
        owner.runtime.audio.Register(this);
    }

    internal override void OnDetached()
    {
        Stop();
        owner?.runtime?.audio.Unregister(this);
    }

    internal override void OnActiveChanged(bool active)
    {
        if (!active) Stop();
        else if (playOnAwake) awakePending = true;
    }
}
