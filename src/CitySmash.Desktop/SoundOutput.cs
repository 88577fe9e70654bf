using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CitySmash.Platform;
using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>
/// Plays the platform's sound sources through Raylib's audio device. The platform model is the
/// authority (it knows position, looping and endings in game time); each frame this starts,
/// stops, pauses and re-volumes one device voice per source to follow it. Without a sound device
/// it does nothing and the game runs on silently.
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

    public bool deviceReady { get; }

    public SoundOutput(TextWriter? log, bool openDevice = true)
    {
        if (!openDevice) return;
        QuietAlsa();
        // Raylib's own warning about a missing device is replaced by the one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        deviceReady = Raylib.IsAudioDeviceReady();
        if (!deviceReady) log?.WriteLine("warning: no sound device; the game runs silently");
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
        var master = Math.Clamp(audio.masterVolume, 0f, 1f);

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
            SyncVoice(v, master);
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
            PlayOneShot(o.clip, o.volume * master);
        }
    }

    private void SyncVoice(Voice v, float master)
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

        var volume = s.effectiveVolume * master;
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
        if (s.isPaused && !v.paused)
        {
            Raylib.PauseSound(v.sound);
            v.paused = true;
        }
        else if (s.isPlaying && v.paused)
        {
            Raylib.ResumeSound(v.sound);
            v.paused = false;
        }
        else if (s.isPlaying && s.loop && !Raylib.IsSoundPlaying(v.sound))
        {
            Raylib.PlaySound(v.sound);
        }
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
        if (!v.hasSound) return;
        Raylib.StopSound(v.sound);
        Raylib.UnloadSoundAlias(v.sound);
        v.hasSound = false;
        v.paused = false;
    }

    public void Dispose()
    {
        if (!deviceReady) return;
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
        Raylib.CloseAudioDevice();
    }
}
