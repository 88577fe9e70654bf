using System.Runtime.CompilerServices;

namespace CitySmash.Game.Audio;

/// <summary>
/// One part of a music loop (bass, lead, drums…): its notes, its level in the mix and an optional
/// echo. Whatever rings past the end of the loop comes back in at its start.
/// </summary>
public sealed class LoopTrack
{
    private readonly LoopSequencer loop;
    private readonly List<(IInstrument instrument, double start, double steps, float[] hz, float velocity)> notes = new();

    public float gain;
    /// <summary>Echo delay in steps (0: none) and how much of each repeat comes back.</summary>
    public int echoSteps;
    public float echoFeedback;
    /// <summary>Each repeat of the echo is darker: the cutoff of its low-pass, in Hz.</summary>
    public float echoCutoff = 3500f;

    internal LoopTrack(LoopSequencer loop, float gain)
    {
        this.loop = loop;
        this.gain = gain;
    }

    internal IEnumerable<IInstrument> Instruments => notes.Select(n => n.instrument).Distinct();

    /// <summary>Plays one note or chord from a step (fractions allowed) for a number of steps.</summary>
    public LoopTrack Note(IInstrument instrument, double step, double steps, float[] hz, float velocity = Pattern.Normal)
    {
        notes.Add((instrument, step, steps, hz, velocity));
        return this;
    }

    /// <summary>
    /// Plays a written pattern (see <see cref="Pattern"/>) from a step, shifted by some semitones;
    /// a pattern shorter than the loop repeats to fill it.
    /// </summary>
    public LoopTrack Play(IInstrument instrument, string pattern, int fromStep = 0, int transpose = 0,
        float velocity = 1f, bool repeat = true, float legato = 0.92f)
    {
        var (parsed, length) = Pattern.Parse(pattern);
        if (length == 0) return this;
        for (var offset = fromStep; offset < loop.steps; offset += length)
        {
            for (int i = 0; i < parsed.Count;)
            {
                // The notes of a chord come one after another with the same step, length and loudness.
                var first = parsed[i];
                var j = i + 1;
                while (j < parsed.Count && parsed[j].step == first.step && parsed[j].length == first.length
                       && parsed[j].velocity == first.velocity) j++;
                var hz = new float[j - i];
                for (int k = i; k < j; k++) hz[k - i] = parsed[k].note is int midi ? Dsp.NoteHz(midi + transpose) : 0f;
                Note(instrument, offset + first.step, first.length * legato, hz, first.velocity * velocity);
                i = j;
            }
            if (!repeat) break;
        }
        return this;
    }

    /// <summary>
    /// Renders the track into a loop-long buffer, wrapping the tails round. A note that comes back
    /// the same (instrument, pitches, length, loudness) is rendered once and copied, the way a drum
    /// machine replays one hit: most of a loop is repeats, and start-up time is what it costs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal float[] Render()
    {
        var length = loop.Length;
        var dry = new float[length];
        var rendered = new Dictionary<(IInstrument, string, int, float), float[]>();
        foreach (var (instrument, start, steps, hz, velocity) in notes)
        {
            var gate = Math.Max(1, (int)Math.Round(steps * loop.SamplesPerStep));
            var key = (instrument, string.Join(',', hz), gate, velocity);
            if (!rendered.TryGetValue(key, out var sound))
            {
                sound = new float[gate + instrument.TailSamples];
                instrument.Render(sound, hz, gate, velocity);
                rendered[key] = sound;
            }
            var at = (int)Math.Round(start * loop.SamplesPerStep) % length;
            for (int i = 0; i < sound.Length; i++)
            {
                dry[at] += sound[i];
                if (++at == length) at = 0;
            }
        }
        if (echoSteps > 0 && echoFeedback > 0f) AddEcho(dry);
        return dry;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddEcho(float[] dry)
    {
        var length = dry.Length;
        var delay = (int)Math.Round(echoSteps * loop.SamplesPerStep) % length;
        if (delay == 0) return;
        var wet = new float[length];
        var level = echoFeedback;
        for (int k = 1; level > 0.002f && k < 64; k++, level *= echoFeedback)
        {
            var shift = (int)((long)k * delay % length);
            // Two straight runs instead of a wrap test per sample.
            for (int i = 0; i < shift; i++) wet[i] += dry[i - shift + length] * level;
            for (int i = shift; i < length; i++) wet[i] += dry[i - shift] * level;
        }
        // The filter runs round the loop twice so that its state at the seam is the steady one.
        var lp = new OnePole(echoCutoff);
        for (int i = 0; i < length; i++) lp.Low(wet[i]);
        for (int i = 0; i < length; i++) dry[i] += lp.Low(wet[i]);
    }
}
