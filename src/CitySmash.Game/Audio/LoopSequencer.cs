namespace CitySmash.Game.Audio;

/// <summary>
/// A tiny step sequencer for the music: a tempo, a grid of steps and the tracks played on it,
/// rendered into one buffer whose end runs into its start without a seam.
/// </summary>
public sealed class LoopSequencer
{
    private readonly List<LoopTrack> tracks = new();

    public readonly float bpm;
    public readonly int stepsPerBeat;
    /// <summary>The length of the loop in steps.</summary>
    public readonly int steps;

    public LoopSequencer(float bpm, int steps, int stepsPerBeat = 4)
    {
        if (bpm <= 0f || steps <= 0 || stepsPerBeat <= 0) throw new ArgumentOutOfRangeException(nameof(bpm), "a loop needs a tempo and steps");
        this.bpm = bpm;
        this.steps = steps;
        this.stepsPerBeat = stepsPerBeat;
        SamplesPerStep = Dsp.SampleRate * 60.0 / (bpm * stepsPerBeat);
        Length = (int)Math.Round(steps * SamplesPerStep);
    }

    public double SamplesPerStep { get; }

    /// <summary>The loop's length in samples.</summary>
    public int Length { get; }

    public double Seconds => (double)Length / Dsp.SampleRate;

    public LoopTrack Track(float gain = 1f)
    {
        var t = new LoopTrack(this, gain);
        tracks.Add(t);
        return t;
    }

    /// <summary>Renders the loop (its notes side by side) and levels it to the given peak.</summary>
    public float[] Render(float peak)
    {
        var plan = new LoopRenderPlan(Length);
        foreach (var track in tracks) track.Plan(plan);
        var mix = plan.Render();
        // Lopsided drums leave a little DC; a constant taken off the whole loop keeps its seam.
        var mean = 0.0;
        foreach (var v in mix) mean += v;
        var dc = (float)(mean / mix.Length);
        for (int i = 0; i < mix.Length; i++) mix[i] -= dc;
        Dsp.Normalize(mix, peak);
        return mix;
    }
}
