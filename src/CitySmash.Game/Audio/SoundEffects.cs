/*
 * Synthesises game sounds as sample buffers, with nothing loaded from disk. Every public method
 * allocates a buffer of fixed length, adds its layers into it and returns it to the caller. Some
 * layers are computed here sample by sample from noise, sines and filters; others are notes and
 * drums that AddNote and AddDrum place at a time in seconds. The private helpers add to what the
 * buffer already holds and stop at its end, so a late layer is cut short rather than overrunning.
 * No state is kept between calls, and the noise seeds are fixed except in Smash, whose caller
 * picks the variation.
 */
using System.Runtime.CompilerServices;

namespace CitySmash.Game.Audio;

/// <summary>
/// The recipes of the game's one-shot sounds. Each gives raw samples; <see cref="GameSounds"/>
/// levels them and fades their edges.
/// </summary>
public static class SoundEffects
{
    /// <summary>
    /// A building coming down: a low thump, a crunch of noise whose brightness collapses, and
    /// debris landing after it. <paramref name="glassy"/> swaps concrete chunks for breaking glass.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Smash(uint seed, bool glassy)
    {
        var n = Dsp.Samples(glassy ? 0.7 : 0.62);
        var o = new float[n];
        var noise = new Noise(seed);

        // The thump: a sine falling from about 130 Hz into the floor.
        var thumpBase = glassy ? 52f : 42f;
        // Counted in cycles rather than radians, because Dsp.SinCycles takes cycles; it is kept
        // below 1 so that precision does not fade as the sound runs on.
        var phase = 0f;
        var thumpFall = Dsp.DecayFactor(glassy ? 0.28f : 0.38f);
        var sweepFall = Dsp.DecayFactor(0.1f);
        float thump = 1f, sweep = 1f;

        // The crunch: low-passed noise, chopped by a random grain level every few milliseconds.
        var crunch = new StateVariableFilter(6000f, 0.9f);
        var crunchFall = Dsp.DecayFactor(glassy ? 0.35f : 0.45f);
        var cutoffFall = Dsp.DecayFactor(0.18f);
        float crunchLevel = 1f, cutoffLevel = 1f, grain = 1f;
        // Starting at 0 makes the first pass of the loop draw a grain at once.
        var grainLeft = 0;
        var rumble = new OnePole(160f);

        for (int i = 0; i < n; i++)
        {
            // The step is frequency over sample rate. Concrete starts at 42 + 90 = 132 Hz and
            // glass at 142 Hz, and each sinks toward its base as sweep dies. A single subtraction
            // is enough to wrap, as the step is far below one cycle.
            phase += (thumpBase + 90f * sweep) / Dsp.SampleRate;
            if (phase >= 1f) phase -= 1f;
            var v = Dsp.SinCycles(phase) * thump * 0.9f;
            Dsp.Fall(ref thump, thumpFall);
            Dsp.Fall(ref sweep, sweepFall);

            if (--grainLeft <= 0)
            {
                // A draw of 0.5 gives a grain of 5 ms at level 0.675. The 0.35 floor keeps the
                // crunch from dropping out entirely between grains.
                grainLeft = Dsp.Samples(0.002 + 0.006 * noise.NextUnit());
                grain = 0.35f + 0.65f * noise.NextUnit();
            }
            // Retuning costs a tangent, so it happens every 16 samples. It also runs at i = 0, so
            // the constructor's 6000 Hz is never heard: glass opens at 7850 Hz and concrete at
            // 5550 Hz, both closing toward 350 Hz. SetCutoff leaves the filter's memory alone, so
            // the sweep does not click.
            if ((i & 15) == 0) crunch.SetCutoff(350f + (glassy ? 7500f : 5200f) * cutoffLevel, 0.9f);
            // One draw feeds both filters. A second draw here would shift the sequence and so
            // change the debris that follows for the same seed.
            var w = noise.Next();
            v += crunch.Low(w) * crunchLevel * grain * 0.85f;
            // The rumble skips the grain level, so the low end stays continuous under the chopped
            // crunch.
            v += rumble.Low(w) * crunchLevel * (glassy ? 0.5f : 1.4f);
            Dsp.Fall(ref crunchLevel, crunchFall);
            Dsp.Fall(ref cutoffLevel, cutoffFall);
            o[i] = v;
        }

        // Debris: small pieces landing one after another, quieter as they go.
        var pieces = glassy ? 11 : 8;
        for (int p = 0; p < pieces; p++)
        {
            // Multiplying two draws crowds the pieces toward the start, while 0.02 * p spreads
            // them out. With both draws at 0.5, piece 3 lands at 0.04 + 0.105 + 0.06 = 0.205 s.
            // For draws up to 1 the last glass piece starts by 0.66 s and the last chunk by 0.60
            // s, inside their buffers, though their tails may be cut.
            var at = 0.04f + 0.42f * noise.NextUnit() * noise.NextUnit() + 0.02f * p;
            var level = 0.5f * MathF.Exp(-at * 3.5f) * (0.6f + 0.4f * noise.NextUnit());
            // The pitch is drawn before the helper draws its length, as arguments are evaluated
            // first. Reordering these draws changes the sound of every seed.
            if (glassy) AddGlassPing(o, Dsp.Samples(at), 2600f + 4200f * noise.NextUnit(), level, ref noise);
            else AddChunk(o, Dsp.Samples(at), 500f + 1600f * noise.NextUnit(), level * 1.3f, ref noise);
        }
        // Clipping comes last so that it acts on the sum of thump, crunch and debris; anything
        // added after it could exceed the limited level.
        for (int i = 0; i < n; i++) o[i] = Dsp.SoftClip(o[i] * 1.8f);
        return o;
    }

    /// <summary>
    /// Adds one burst of band-passed noise, starting at sample index at, which must not be
    /// negative. The noise comes by ref so that draws made here advance the caller's sequence and
    /// successive pieces differ.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddChunk(float[] o, int at, float centreHz, float level, ref Noise noise)
    {
        var len = Dsp.Samples(0.03 + 0.04 * noise.NextUnit());
        var bp = new StateVariableFilter(centreHz, 1.6f);
        // The decay time equals the piece's own length, so short pieces die faster than long ones.
        var fall = Dsp.DecayFactor(len / (float)Dsp.SampleRate);
        var env = 1f;
        for (int i = 0; i < len && at + i < o.Length; i++)
        {
            o[at + i] += bp.Band(noise.Next()) * env * level * 2f;
            Dsp.Fall(ref env, fall);
        }
    }

    /// <summary>
    /// Adds one ringing shard: two decaying sines with a burst of high-passed noise at the front
    /// for the strike. Like AddChunk, it advances the caller's noise and stops at the end of the
    /// buffer.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddGlassPing(float[] o, int at, float hz, float level, ref Noise noise)
    {
        var len = Dsp.Samples(0.05 + 0.08 * noise.NextUnit());
        var fall = Dsp.DecayFactor(len / (float)Dsp.SampleRate);
        var hp = new StateVariableFilter(5000f, 0.8f);
        var env = 1f;
        // Two slightly inharmonic partials make it ring like glass rather than a whistle.
        for (int i = 0; i < len && at + i < o.Length; i++)
        {
            // Time counts from the start of the ping, so both sines begin at zero and the ring
            // enters without a jump.
            var t = (float)i / Dsp.SampleRate;
            var ring = Dsp.SinCycles(hz * t) + 0.5f * Dsp.SinCycles(hz * 2.41f * t);
            // Noise is drawn for the first 200 samples only, so the length of the tick also sets
            // how far the shared sequence moves.
            var tick = i < 200 ? hp.High(noise.Next()) : 0f;
            o[at + i] += (ring * 0.45f + tick) * env * level;
            Dsp.Fall(ref env, fall);
        }
    }

    /// <summary>A star earned: two quick chimes a fourth apart with a sparkle above.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] StarChime()
    {
        var o = new float[Dsp.Samples(1.1)];
        AddNote(o, Presets.Bell(0.9f), 0.0, 0.06, Pattern.NoteNumber("B5"), 0.8f);
        AddNote(o, Presets.Bell(1.0f), 0.075, 0.06, Pattern.NoteNumber("E6"), 1f);
        var sparkle = Presets.Bell(0.5f);
        // A modulator at 3.5 times the carrier puts its sidebands off the whole-number harmonics,
        // which gives the metallic edge.
        sparkle.fmRatio = 3.5f;
        sparkle.fmIndex = 1.2f;
        AddNote(o, sparkle, 0.15, 0.03, Pattern.NoteNumber("B7"), 0.35f);
        return o;
    }

    /// <summary>A button press: a short, soft tick that drops in pitch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Click()
    {
        var n = Dsp.Samples(0.06);
        var o = new float[n];
        var noise = new Noise(3);
        var hp = new StateVariableFilter(4000f);
        var fall = Dsp.DecayFactor(0.045f);
        var sweepFall = Dsp.DecayFactor(0.02f);
        float env = 1f, sweep = 1f, phase = 0f;
        var tick = Dsp.Samples(0.0015);
        for (int i = 0; i < n; i++)
        {
            // The pitch drops from 950 + 900 = 1850 Hz toward 950 Hz.
            phase += (950f + 900f * sweep) / Dsp.SampleRate;
            if (phase >= 1f) phase -= 1f;
            var v = Dsp.SinCycles(phase) * env;
            // The noise ramps linearly to nothing over 1.5 ms, so it stops without a step.
            if (i < tick) v += hp.High(noise.Next()) * 0.6f * (1f - (float)i / tick);
            o[i] = v;
            Dsp.Fall(ref env, fall);
            Dsp.Fall(ref sweep, sweepFall);
        }
        return o;
    }

    /// <summary>
    /// The wipe between menu and stage: a rush of air rising and falling in pitch, played once as
    /// the panels cover the screen and once as they leave it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Whoosh()
    {
        var seconds = 0.7f;
        var n = Dsp.Samples(seconds);
        var o = new float[n];
        var noise = new Noise(5);
        var bp = new StateVariableFilter(300f, 1.3f);
        var body = new StateVariableFilter(400f, 0.7f);
        var zipPhase = 0f;
        for (int i = 0; i < n; i++)
        {
            var x = (float)i / n;
            // Rises to its brightest at 40 % of the way, then falls back.
            var shape = x < 0.4f ? x / 0.4f : 1f - (x - 0.4f) / 0.6f;
            // The squared sine is zero at the start and nears zero at the end, so the rush has no
            // hard edges. It peaks where x^0.75 = 0.5, at x ≈ 0.397, which keeps the loudest point
            // on the brightest one; change the 0.75 and the 0.4 above together.
            var swell = MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(x, 0.75f)), 2f);
            // The sweep is exponential, so it moves evenly in octaves: 250 Hz at shape 0, about
            // 870 Hz at 0.5 and about 3030 Hz at 1.
            if ((i & 15) == 0) bp.SetCutoff(250f * MathF.Pow(2f, 3.6f * shape), 1.3f);
            var w = noise.Next();
            var v = bp.Band(w) * 1.4f + body.Low(w) * 0.5f;
            zipPhase += (220f + 500f * shape) / Dsp.SampleRate;
            if (zipPhase >= 1f) zipPhase -= 1f;
            v += Dsp.SinCycles(zipPhase) * 0.12f;
            o[i] = v * swell;
        }
        return o;
    }

    /// <summary>The garage opening: a shutter rolling up over a rising motor, then a bright two-note ding.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GarageOpen()
    {
        var o = new float[Dsp.Samples(1.0)];
        // The shutter runs to 0.5 s, so the first ding at 0.46 s overlaps its last 40 ms.
        Shutter(o, 0.0, 0.5, rising: true, seed: 9);
        AddNote(o, Presets.Bell(0.6f), 0.46, 0.05, Pattern.NoteNumber("G5"), 0.7f);
        AddNote(o, Presets.Bell(0.7f), 0.54, 0.05, Pattern.NoteNumber("D6"), 0.8f);
        return o;
    }

    /// <summary>The garage closing: the shutter rolling down over a falling motor, ending in a thud.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GarageClose()
    {
        var o = new float[Dsp.Samples(0.7)];
        Shutter(o, 0.0, 0.34, rising: false, seed: 6);
        var kick = new Drum(DrumKind.Kick, 6) { gain = 0.9f, length = 0.7f };
        var at = Dsp.Samples(0.32);
        // Sized to what is left after the start point, so the thud mixed in at that point ends
        // exactly with the buffer. It lands 20 ms before the shutter stops.
        var thud = new float[o.Length - at];
        kick.Render(thud, [], 1, 1f);
        Dsp.MixInto(o, thud, at);
        var chunk = new Noise(66);
        AddChunk(o, at, 700f, 0.5f, ref chunk);
        return o;
    }

    /// <summary>
    /// Adds filtered noise pulsed by the passing slats, plus a triangle-wave motor. The direction
    /// changes only the slat rate and motor pitch, as both follow up; the loudness curve follows x
    /// and is the same either way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Shutter(float[] o, double start, double seconds, bool rising, uint seed)
    {
        var from = Dsp.Samples(start);
        var n = Dsp.Samples(seconds);
        var noise = new Noise(seed);
        var bp = new StateVariableFilter(1100f, 1.1f);
        var motor = new Oscillator(Waveform.Triangle);
        var motorLp = new OnePole(1200f);
        var rattle = 0f;
        for (int i = 0; i < n && from + i < o.Length; i++)
        {
            var x = (float)i / n;
            var up = rising ? x : 1f - x;
            // The slats pass faster as the shutter speeds up.
            rattle += (24f + 18f * up) / Dsp.SampleRate;
            if (rattle >= 1f) rattle -= 1f;
            // The sixth power narrows each pulse to a clack: a quarter of the way through the
            // cycle it is only 0.125.
            var slats = MathF.Pow(MathF.Abs(MathF.Sin(MathF.PI * rattle)), 6f);
            // Loudness goes from 0.2 to 1 near x = 0.45 and is back at 0.2 from x ≈ 0.91. Without
            // the Min the sine would turn negative there and pull the level below zero by the end.
            var level = MathF.Sin(MathF.PI * MathF.Min(1f, x * 1.1f)) * 0.8f + 0.2f;
            var v = bp.Band(noise.Next()) * slats * 1.6f;
            // The motor spans an octave and a half, 170 Hz to about 481 Hz.
            v += motorLp.Low(motor.Next(170f * MathF.Pow(2f, 1.5f * up))) * 0.45f;
            o[from + i] += v * level;
        }
    }

    /// <summary>A new best: a short brass fanfare rising into a held chord, with a drum and a cymbal under it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] HighscoreFanfare()
    {
        var o = new float[Dsp.Samples(2.0)];
        var brass = Presets.Brass();
        (string note, double at, double hold)[] line =
        [
            ("C5", 0.00, 0.08), ("D5", 0.10, 0.08), ("E5", 0.20, 0.08), ("G5", 0.30, 0.24),
            ("A5", 0.58, 0.09), ("G5", 0.70, 0.10),
        ];
        foreach (var (note, at, hold) in line) AddNote(o, brass, at, hold, Pattern.NoteNumber(note), 0.85f);
        // Four notes sound together here, so each is played softer than the lead line's 0.85.
        foreach (var note in new[] { "C5", "E5", "G5", "C6" })
            AddNote(o, Presets.Brass(), 0.84, 0.8, Pattern.NoteNumber(note), 0.6f);
        var low = Presets.Brass();
        low.cutoff = 300f;
        AddNote(o, low, 0.30, 0.24, Pattern.NoteNumber("C3"), 0.7f);
        AddNote(o, low, 0.84, 0.8, Pattern.NoteNumber("C3"), 0.8f);
        AddDrum(o, new Drum(DrumKind.Tom, 7) { length = 1.2f }, 0.30, Dsp.NoteHz(Pattern.NoteNumber("C2")), 0.6f);
        AddDrum(o, new Drum(DrumKind.Tom, 7) { length = 1.6f }, 0.84, Dsp.NoteHz(Pattern.NoteNumber("C2")), 0.8f);
        AddDrum(o, new Drum(DrumKind.OpenHat, 7) { length = 3f }, 0.84, 0f, 0.45f);
        return o;
    }

    /// <summary>A car bought: a till's two-note "ka-ching" with a shimmer of coins.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Purchase()
    {
        var o = new float[Dsp.Samples(0.9)];
        // With keyTrack 1 the filter follows the note: at 1000 Hz it rests at 2500 + 1000 = 3500
        // Hz and opens to 3500 * (1 + 1.5) = 8750 Hz at the strike.
        var blip = new SynthVoice
        {
            wave1 = Waveform.Square, amp = Envelope.Percussive(0.002f, 0.5f),
            cutoff = 2500f, keyTrack = 1f, filterEnv = 1.5f, filterDecay = 0.1f, gain = 0.5f,
        };
        AddNote(o, blip, 0.0, 0.06, Pattern.NoteNumber("B5"), 0.8f);
        var held = new SynthVoice
        {
            wave1 = Waveform.Square, amp = Envelope.Percussive(0.002f, 0.6f),
            cutoff = 2500f, keyTrack = 1f, filterEnv = 1.5f, filterDecay = 0.15f, gain = 0.5f,
        };
        AddNote(o, held, 0.075, 0.3, Pattern.NoteNumber("E6"), 1f);
        AddNote(o, Presets.Bell(0.6f), 0.075, 0.05, Pattern.NoteNumber("E7"), 0.4f);

        // Coins: high noise, fluttering, dying away.
        var noise = new Noise(8);
        var hp = new StateVariableFilter(7000f, 1.5f);
        var from = Dsp.Samples(0.07);
        var fall = Dsp.DecayFactor(0.5f);
        var env = 1f;
        for (int i = from; i < o.Length; i++)
        {
            var t = (float)(i - from) / Dsp.SampleRate;
            // Swings between 0 and 1, 23 times a second.
            var flutter = 0.5f + 0.5f * Dsp.SinCycles(23f * t);
            o[i] += hp.Band(noise.Next()) * env * flutter * 0.35f;
            Dsp.Fall(ref env, fall);
        }
        return o;
    }

    /// <summary>The car blasting off: an ignition boom, then a roaring jet that brightens as it climbs and trails away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Rocket()
    {
        var seconds = 2.0f;
        var n = Dsp.Samples(seconds);
        var o = new float[n];
        var noise = new Noise(10);
        var roar = new StateVariableFilter(400f, 0.8f);
        var boom = new OnePole(300f);
        var boomFall = Dsp.DecayFactor(0.35f);
        var boomLevel = 1f;
        var whistle = 0f;
        float crackle = 1f;
        var crackleLeft = 0;
        for (int i = 0; i < n; i++)
        {
            var t = (float)i / Dsp.SampleRate;
            var climb = MathF.Min(1f, t / 1.3f);
            var w = noise.Next();
            // Squaring the climb holds the brightness back at first: 1000 Hz halfway up, at 0.65
            // s, then 2950 Hz from 1.3 s on.
            if ((i & 15) == 0) roar.SetCutoff(350f + 2600f * climb * climb, 0.8f);
            // Fades in over 90 ms, holds until 1.2 s, then decays to about 0.08 by the end of the
            // 2 seconds.
            var swell = MathF.Min(1f, t / 0.09f) * (t < 1.2f ? 1f : MathF.Exp(-(t - 1.2f) * 3.2f));
            if (--crackleLeft <= 0)
            {
                crackleLeft = Dsp.Samples(0.003 + 0.01 * noise.NextUnit());
                crackle = 0.6f + 0.4f * noise.NextUnit();
            }
            var v = roar.Low(w) * swell * crackle * 1.2f;
            // The boom is not scaled by swell, so it hits at full level while the roar is still
            // fading in.
            v += boom.Low(w) * boomLevel * 5f;
            Dsp.Fall(ref boomLevel, boomFall);
            whistle += (380f + 1400f * climb) / Dsp.SampleRate;
            if (whistle >= 1f) whistle -= 1f;
            // Scaling by climb keeps the whistle silent at ignition and lets it grow as it rises
            // from 380 to 1780 Hz.
            v += Dsp.SinCycles(whistle) * swell * 0.12f * climb;
            o[i] = Dsp.SoftClip(v * 1.5f);
        }
        return o;
    }

    /// <summary>A plain short tone for the clip places that no sound uses.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SpareTone()
    {
        var o = new float[Dsp.Samples(0.15)];
        // A cutoff of 20000 Hz with no filter envelope makes SynthVoice skip its filter, leaving
        // the bare sine.
        var tone = new SynthVoice { wave1 = Waveform.Sine, amp = Envelope.Percussive(0.005f, 0.14f), cutoff = 20000f };
        AddNote(o, tone, 0.0, 0.02, Pattern.NoteNumber("A5"), 1f);
        return o;
    }

    /// <summary>
    /// Adds one note at a time given in seconds. A note starting at or past the end is dropped, and
    /// one that runs over is cut by the span.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddNote(float[] o, IInstrument instrument, double at, double hold, int note, float velocity)
    {
        var from = Dsp.Samples(at);
        if (from >= o.Length) return;
        var gate = Dsp.Samples(hold);
        // The span covers the held part plus the instrument's release tail; with the gate alone
        // the note would stop dead when let go.
        var span = o.AsSpan(from, Math.Min(o.Length - from, gate + instrument.TailSamples));
        instrument.Render(span, [Dsp.NoteHz(note)], gate, velocity);
    }

    /// <summary>
    /// Adds one drum hit, with the same dropping and cutting as AddNote. The gate is a single
    /// sample, so the drum's own TailSamples decides how long it rings.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddDrum(float[] o, Drum drum, double at, float hz, float velocity)
    {
        var from = Dsp.Samples(at);
        if (from >= o.Length) return;
        var span = o.AsSpan(from, Math.Min(o.Length - from, drum.TailSamples));
        drum.Render(span, [hz], 1, velocity);
    }
}
