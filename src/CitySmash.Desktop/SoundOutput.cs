using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CitySmash.Platform;
using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>
/// Plays the platform's sound sources through Raylib's audio device. The platform model is the
/// authority (it knows position, looping and endings in game time); each frame this starts,
/// stops, pauses and re-volumes one device voice per source to follow it. A looping source plays
/// as a stream that the device wraps round itself, so a loop never waits on a frame to start
/// again (no gap, no click at the seam). Volumes are the source's times the player's music or
/// effects setting (<see cref="AudioSystem.VolumeOf"/>); while the game is paused the effects hold
/// where they are and the music plays on, dimmed. The device opens on a worker while the window
/// opens and the first frames draw (see <see cref="deviceReady"/>). Without a sound device it does
/// nothing and the game runs on silently.
/// </summary>
internal sealed unsafe class SoundOutput : IDisposable
{
    private const int MaxVoicesPerClip = 8;

    /// <summary>A source's voice: an alias of its clip's sound.</summary>
    private sealed class Voice
    {
        public required AudioSource source;
        public AudioClip? clip;
        public Sound sound;
        public bool hasSound;
        /// <summary>A loop plays as a stream over the clip's WAV bytes.</summary>
        public Music music;
        public bool isStream;
        public int generation = -1;
        public bool paused;
        public float volume = -1f;
        public int stops;
    }

    /// <summary>A clip uploaded to the device, with aliases for one-shots that overlap.</summary>
    private sealed class ClipSound
    {
        public Sound sound;
        public readonly List<Sound> oneShotVoices = new();
    }

    private readonly Dictionary<AudioClip, ClipSound?> clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voices = new();
    private readonly Dictionary<AudioSource, Voice> voiceOf = new(ReferenceEqualityComparer.Instance);
    private bool heldForPause;

    /// <summary>Each looping clip as WAV bytes in native memory, made once: its streams' decoders read from it.</summary>
    private readonly Dictionary<AudioClip, (IntPtr data, int length)> streamBytes = new(ReferenceEqualityComparer.Instance);

    /// <summary>Frames of sound a loop's stream keeps queued: enough to ride out a slow frame or two.</summary>
    private const int StreamBufferFrames = 8192;

    /// <summary>The device being opened: true once it is open, false when there is none.</summary>
    private readonly Task<bool>? opening;

    // The sounds the game started before the device was open have been dealt with.
    private bool caughtUp;

    /// <summary>
    /// True once the device is open; false while it is still opening (a frame then plays nothing)
    /// and when there is none. Nothing but this class touches Raylib's audio, and it does so only
    /// once this says so, so the worker that opens the device never meets another audio call.
    /// </summary>
    public bool deviceReady => opening is { IsCompletedSuccessfully: true } && opening.Result;

    /// <param name="openDevice">False: no device is opened at all (a window that never sounds).</param>
    public SoundOutput(TextWriter? log, bool openDevice = true)
    {
        // Opening a device takes a while (the sound server, ALSA probing its cards) and the first frame does not need it.
        if (openDevice) opening = Task.Run(() => OpenDevice(log));
    }

    private static bool OpenDevice(TextWriter? log)
    {
        QuietAlsa();
        // Raylib's own warning about a missing device is replaced by the one line below. (The level is
        // Raylib's one setting for every thread: a window warning in these few milliseconds is dropped too.)
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready) log?.WriteLine("warning: no sound device; the game runs silently");
        else Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        return ready;
    }

    /// <summary>Waits until the device is open or known to be missing; true when it is open.</summary>
    public bool WaitForDevice()
    {
        if (opening == null) return false;
        try
        {
            opening.Wait();
        }
        catch (AggregateException)
        {
            // A device that failed to open is no device: the game runs silently.
        }
        return deviceReady;
    }

    /// <summary>
    /// Machines without a sound card make ALSA print a screenful of errors while the device is
    /// looked for; a handler that drops them keeps the console readable.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set)(&DropAlsaError);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void DropAlsaError(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    /// <summary>Brings the device in line with the sources after a frame.</summary>
    public void Sync(Runtime runtime)
    {
        if (!deviceReady) return;
        var audio = runtime.audio;
        var paused = runtime.paused;
        if (!caughtUp) CatchUp(audio);
        HoldOneShots(paused);

        var sources = audio.allSources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!voiceOf.TryGetValue(s, out var v))
            {
                if (!s.isPlaying && !s.isPaused) continue;
                v = new Voice { source = s };
                voiceOf[s] = v;
                voices.Add(v);
            }
            SyncVoice(v, audio, paused);
        }

        // Voices whose source is gone fall silent and free their alias.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!v.source.destroyed) continue;
            Release(v);
            voices.RemoveAt(i);
            voiceOf.Remove(v.source);
        }

        var shots = audio.activeOneShots;
        for (int i = 0; i < shots.Count; i++)
        {
            var o = shots[i];
            if (o.started) continue;
            o.started = true;
            shots[i] = o;
            PlayOneShot(o.clip, o.volume * audio.GroupVolume(o.source.isMusic, paused: false));
        }
    }

    /// <summary>
    /// The first frame with a device: the sources playing by now (the menu music) start below as
    /// any new start does, from the top; the one-shots fired while there was none are over or
    /// half over, and a late burst of them would be noise, so they are let go.
    /// </summary>
    private void CatchUp(AudioSystem audio)
    {
        caughtUp = true;
        var shots = audio.activeOneShots;
        for (int i = 0; i < shots.Count; i++)
        {
            var o = shots[i];
            o.started = true;
            shots[i] = o;
        }
    }

    /// <summary>The one-shots sounding when the game pauses hold where they are until it resumes.</summary>
    private void HoldOneShots(bool paused)
    {
        if (paused == heldForPause) return;
        heldForPause = paused;
        foreach (var cs in clips.Values)
        {
            if (cs == null) continue;
            foreach (var alias in cs.oneShotVoices)
            {
                if (paused && Raylib.IsSoundPlaying(alias)) Raylib.PauseSound(alias);
                else if (!paused) Raylib.ResumeSound(alias);
            }
        }
    }

    private void SyncVoice(Voice v, AudioSystem audio, bool paused)
    {
        var s = v.source;
        if (v.isStream != s.loop && (v.hasSound || v.isStream)) Release(v);
        if (s.loop)
        {
            SyncStream(v, audio, paused);
            return;
        }
        var wantSound = s.isPlaying || s.isPaused;
        if (!ReferenceEquals(v.clip, s.clip))
        {
            Release(v);
            v.clip = s.clip;
            v.generation = -1;
        }
        if (!wantSound)
        {
            // Stopped on purpose: silence now. Ended by itself: the device finishes the last samples.
            if (v.hasSound && (s.stopCount != v.stops || v.paused)) Raylib.StopSound(v.sound);
            v.stops = s.stopCount;
            v.paused = false;
            return;
        }
        v.stops = s.stopCount;
        if (!v.hasSound && v.clip != null)
        {
            var cs = Upload(v.clip);
            if (cs == null) return;
            var alias = Raylib.LoadSoundAlias(cs.sound);
            if (!Raylib.IsSoundValid(alias)) return;
            v.sound = alias;
            v.hasSound = true;
            v.volume = -1f;
        }
        if (!v.hasSound) return;

        var volume = audio.VolumeOf(s, paused);
        if (volume != v.volume)
        {
            v.volume = volume;
            Raylib.SetSoundVolume(v.sound, volume);
        }
        if (s.playGeneration != v.generation)
        {
            // A new start (or a seek): the device cannot seek a sound, so it restarts from the top.
            v.generation = s.playGeneration;
            Raylib.StopSound(v.sound);
            Raylib.PlaySound(v.sound);
            v.paused = false;
        }
        // An effect holds while the game is paused, as the model's position does.
        var hold = s.isPaused || (paused && !s.isMusic);
        if (hold && !v.paused)
        {
            Raylib.PauseSound(v.sound);
            v.paused = true;
        }
        else if (!hold && s.isPlaying && v.paused)
        {
            Raylib.ResumeSound(v.sound);
            v.paused = false;
        }
    }

    /// <summary>A looping source: a stream that wraps round by itself, refilled every frame.</summary>
    private void SyncStream(Voice v, AudioSystem audio, bool paused)
    {
        var s = v.source;
        var wantSound = s.isPlaying || s.isPaused;
        if (!ReferenceEquals(v.clip, s.clip))
        {
            Release(v);
            v.clip = s.clip;
            v.generation = -1;
        }
        if (!wantSound)
        {
            if (v.isStream) Raylib.StopMusicStream(v.music);
            v.stops = s.stopCount;
            v.paused = false;
            return;
        }
        v.stops = s.stopCount;
        if (!v.isStream && v.clip != null && !OpenStream(v, v.clip)) return;
        if (!v.isStream) return;

        var volume = audio.VolumeOf(s, paused);
        if (volume != v.volume)
        {
            v.volume = volume;
            Raylib.SetMusicVolume(v.music, volume);
        }
        if (s.playGeneration != v.generation)
        {
            v.generation = s.playGeneration;
            Raylib.StopMusicStream(v.music);
            Raylib.PlayMusicStream(v.music);
            v.paused = false;
        }
        var hold = s.isPaused || (paused && !s.isMusic);
        if (hold && !v.paused)
        {
            Raylib.PauseMusicStream(v.music);
            v.paused = true;
        }
        else if (!hold && v.paused)
        {
            Raylib.ResumeMusicStream(v.music);
            v.paused = false;
        }
        if (!v.paused) Raylib.UpdateMusicStream(v.music);
    }

    private bool OpenStream(Voice v, AudioClip clip)
    {
        if (clip.samples.Length == 0) return false;
        if (!streamBytes.TryGetValue(clip, out var bytes))
        {
            // The decoder reads the bytes while the stream plays: they stay in native memory until the device closes.
            var wav = Game.Audio.WavWriter.Encode(clip.samples, clip.sampleRate);
            var copy = (byte*)Raylib.MemAlloc((uint)wav.Length);
            wav.CopyTo(new Span<byte>(copy, wav.Length));
            bytes = ((IntPtr)copy, wav.Length);
            streamBytes[clip] = bytes;
        }
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(type, (byte*)bytes.data, bytes.length);
        if (!Raylib.IsMusicValid(music))
        {
            Debug.LogWarning($"music '{clip.name}' could not be streamed; it stays silent");
            return false;
        }
        music.Looping = true;
        v.music = music;
        v.isStream = true;
        v.volume = -1f;
        return true;
    }

    private void PlayOneShot(AudioClip clip, float volume)
    {
        var cs = Upload(clip);
        if (cs == null) return;
        Sound? free = null;
        foreach (var alias in cs.oneShotVoices)
            if (!Raylib.IsSoundPlaying(alias)) { free = alias; break; }
        if (free == null && cs.oneShotVoices.Count < MaxVoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(cs.sound);
            if (Raylib.IsSoundValid(alias))
            {
                cs.oneShotVoices.Add(alias);
                free = alias;
            }
        }
        if (free is not { } voice) return;
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    private ClipSound? Upload(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cs)) return cs;
        cs = null;
        var n = clip.samples.Length;
        if (n > 0)
        {
            var data = (short*)Raylib.MemAlloc((uint)(n * sizeof(short)));
            for (int i = 0; i < n; i++)
                data[i] = (short)Math.Clamp((int)MathF.Round(clip.samples[i] * 32767f), -32768, 32767);
            var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = data };
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.MemFree(data);
            if (Raylib.IsSoundValid(sound)) cs = new ClipSound { sound = sound };
            else Debug.LogWarning($"sound '{clip.name}' could not be loaded; it stays silent");
        }
        clips[clip] = cs;
        return cs;
    }

    private static void Release(Voice v)
    {
        if (v.isStream)
        {
            Raylib.StopMusicStream(v.music);
            Raylib.UnloadMusicStream(v.music);
            v.isStream = false;
            v.paused = false;
        }
        if (!v.hasSound) return;
        Raylib.StopSound(v.sound);
        Raylib.UnloadSoundAlias(v.sound);
        v.hasSound = false;
        v.paused = false;
    }

    public void Dispose()
    {
        // A device still opening is waited for, so that it is closed, not left running.
        if (!WaitForDevice()) return;
        foreach (var v in voices) Release(v);
        voices.Clear();
        voiceOf.Clear();
        foreach (var cs in clips.Values)
        {
            if (cs == null) continue;
            foreach (var a in cs.oneShotVoices) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.sound);
        }
        clips.Clear();
        foreach (var (data, _) in streamBytes.Values) Raylib.MemFree((void*)data);
        streamBytes.Clear();
        Raylib.CloseAudioDevice();
    }
}
