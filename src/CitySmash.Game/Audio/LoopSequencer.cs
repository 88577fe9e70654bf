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

    /// <summary>
    /// Mixes every track and levels the loop to the given peak. The tracks render side by side, so
    /// an instrument (which keeps working state) may play on one track only.
    /// </summary>
    public float[] Render(float peak)
    {
        var owners = new HashSet<IInstrument>(ReferenceEqualityComparer.Instance);
        foreach (var track in tracks)
            foreach (var instrument in track.Instruments)
                if (!owners.Add(instrument)) throw new InvalidOperationException("an instrument plays on two tracks");

        var parts = new float[tracks.Count][];
        Parallel.For(0, tracks.Count, t => parts[t] = tracks[t].Render());
        var mix = new float[Length];
        for (int t = 0; t < tracks.Count; t++)
        {
            var part = parts[t];
            var g = tracks[t].gain;
            for (int i = 0; i < mix.Length; i++) mix[i] += part[i] * g;
        }
        Dsp.Normalize(mix, peak);
        return mix;
    }
}
