using System.Buffers;
using System.Runtime.CompilerServices;

namespace CitySmash.Game.Audio;

/// <summary>
/// How a loop is made: the different sounds it needs (each note once, and darkened copies for
/// echoes) and where each one is laid, at which gain. A note that comes back the same
/// (instrument, pitches, length, loudness) is rendered once and copied, the way a drum machine
/// replays one hit: most of a loop is repeats.
/// </summary>
internal sealed class LoopRenderPlan(int loopLength)
{
    private readonly List<(IInstrument instrument, float[] hz, int gate, float velocity)> notes = new();
    private readonly Dictionary<(IInstrument, string, int, float), int> noteIndex = new();
    // Darkened copies refer to their note; their sound numbers follow the notes' (see Sounds).
    private readonly List<(int note, float cutoff)> darkened = new();
    private readonly Dictionary<(int, float), int> darkIndex = new();
    private readonly List<(int sound, int at, float gain)> placements = new();

    /// <summary>A darkened copy runs this much longer than its note, for the filter's own tail.</summary>
    private static readonly int DarkTail = Dsp.Samples(0.003);

    /// <summary>The sound number of a note (rendered once however often it is used).</summary>
    public int Sound(IInstrument instrument, float[] hz, int gate, float velocity)
    {
        var key = (instrument, string.Join(',', hz), gate, velocity);
        if (!noteIndex.TryGetValue(key, out var n))
        {
            n = notes.Count;
            noteIndex[key] = n;
            notes.Add((instrument, hz, gate, velocity));
        }
        return n;
    }

    /// <summary>The sound number of a note's copy through a low-pass (sound numbers of darkened copies are negative).</summary>
    public int Darkened(int sound, float cutoff)
    {
        var key = (sound, cutoff);
        if (!darkIndex.TryGetValue(key, out var d))
        {
            d = darkened.Count;
            darkIndex[key] = d;
            darkened.Add((sound, cutoff));
        }
        return -1 - d;
    }

    /// <summary>Lays a sound from a sample on (any distance: it wraps round the loop), at a gain.</summary>
    public void Place(int sound, long at, float gain) =>
        placements.Add((sound, (int)(at % loopLength), gain));

    /// <summary>
    /// Renders every sound side by side, then lays out stretches of the mix side by side. Within a
    /// stretch the placements add in the order they were made, so every sample sums the same way
    /// whichever thread makes it.
    /// </summary>
    public float[] Render()
    {
        var count = notes.Count + darkened.Count;
        var sounds = new float[count][];
        var lengths = new int[count];
        Parallel.For(0, notes.Count, n =>
        {
            var (instrument, hz, gate, velocity) = notes[n];
            var length = gate + instrument.TailSamples;
            var sound = ArrayPool<float>.Shared.Rent(length);
            var span = sound.AsSpan(0, length);
            span.Clear();
            instrument.Render(span, hz, gate, velocity);
            sounds[n] = sound;
            lengths[n] = length;
        });
        Parallel.For(0, darkened.Count, d =>
        {
            var (note, cutoff) = darkened[d];
            var length = lengths[note] + DarkTail;
            var sound = ArrayPool<float>.Shared.Rent(length);
            var source = sounds[note].AsSpan(0, lengths[note]);
            var lp = new OnePole(cutoff);
            for (int i = 0; i < length; i++) sound[i] = lp.Low(i < source.Length ? source[i] : 0f);
            sounds[notes.Count + d] = sound;
            lengths[notes.Count + d] = length;
        });

        var mix = new float[loopLength];
        const int Stretches = 32;
        Parallel.For(0, Stretches, c =>
        {
            var from = (int)((long)loopLength * c / Stretches);
            var to = (int)((long)loopLength * (c + 1) / Stretches);
            var part = mix.AsSpan(from, to - from);
            foreach (var (sound, at, gain) in placements)
            {
                var k = sound >= 0 ? sound : notes.Count - 1 - sound;
                AddOverlap(part, from, sounds[k].AsSpan(0, lengths[k]), at, gain);
            }
        });
        foreach (var sound in sounds) ArrayPool<float>.Shared.Return(sound);
        return mix;
    }

    /// <summary>
    /// Adds the part of a sound laid from loop sample <paramref name="start"/> that falls in the
    /// stretch <paramref name="into"/> (which starts at loop sample <paramref name="offset"/>),
    /// over every lap it makes round the loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddOverlap(Span<float> into, int offset, ReadOnlySpan<float> sound, int start, float gain)
    {
        var end = offset + into.Length;
        // In lap k the sound's sample i sits at loop sample start + i − k × loop length.
        for (long shift = 0; start + sound.Length - shift > offset; shift += loopLength)
        {
            var first = Math.Max(offset, start - shift);
            var last = Math.Min(end, start - shift + sound.Length);
            if (first >= last) continue;
            var target = into.Slice((int)(first - offset), (int)(last - first));
            var source = sound.Slice((int)(first - (start - shift)), (int)(last - first));
            for (int i = 0; i < target.Length; i++) target[i] += source[i] * gain;
        }
    }
}
