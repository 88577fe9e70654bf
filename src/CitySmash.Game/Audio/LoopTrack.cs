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
    /// Puts the track's notes on the plan: each note, and each repeat of its echo, becomes a
    /// placement of a rendered sound at a loop sample with a gain.
    /// </summary>
    internal void Plan(LoopRenderPlan plan)
    {
        var delay = (int)Math.Round(echoSteps * loop.SamplesPerStep);
        var echoes = echoSteps > 0 && echoFeedback > 0f && delay > 0;
        foreach (var (instrument, start, steps, hz, velocity) in notes)
        {
            var gate = Math.Max(1, (int)Math.Round(steps * loop.SamplesPerStep));
            var at = (int)Math.Round(start * loop.SamplesPerStep);
            var sound = plan.Sound(instrument, hz, gate, velocity);
            plan.Place(sound, at, gain);
            if (!echoes) continue;
            // The echo is linear: echoing the whole track is echoing each note, so each repeat is
            // just the note's darkened copy laid further on.
            var dark = plan.Darkened(sound, echoCutoff);
            var level = echoFeedback;
            for (int k = 1; level > 0.002f && k < 64; k++, level *= echoFeedback)
                plan.Place(dark, at + (long)k * delay, gain * level);
        }
    }
}
