namespace CitySmash.Game.Audio;

/// <summary>
/// Reads the short text in which the game's music is written, one token per step:
/// a note ("C4", "F#3", "Bb2"), a chord ("C4+E4+G4"), a drum hit ("x", or "X" accented),
/// "." for a rest and "-" to hold the note before. "|" marks bars for the reader and is skipped.
/// A trailing "!" accents a note, a trailing "?" plays it soft.
/// </summary>
public static class Pattern
{
    public const float Soft = 0.55f;
    public const float Normal = 0.8f;
    public const float Accent = 1f;

    /// <summary>The notes of a pattern and its length in steps.</summary>
    public static (List<PatternNote> notes, int steps) Parse(string text)
    {
        var notes = new List<PatternNote>();
        var step = 0;
        // Notes still being held by "-" tokens: their index in the list.
        var open = new List<int>();
        foreach (var raw in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|") continue;
            if (raw == "-")
            {
                if (open.Count == 0) throw new FormatException($"'-' at step {step} holds nothing");
                foreach (var k in open) notes[k] = notes[k] with { length = notes[k].length + 1 };
                step++;
                continue;
            }
            open.Clear();
            if (raw == ".")
            {
                step++;
                continue;
            }
            var token = raw;
            var velocity = Normal;
            if (token.EndsWith('!')) { velocity = Accent; token = token[..^1]; }
            else if (token.EndsWith('?')) { velocity = Soft; token = token[..^1]; }
            if (token == "x" || token == "X")
            {
                if (token == "X") velocity = Accent;
                open.Add(notes.Count);
                notes.Add(new PatternNote(step, 1, null, velocity));
            }
            else
            {
                foreach (var part in token.Split('+'))
                {
                    open.Add(notes.Count);
                    notes.Add(new PatternNote(step, 1, NoteNumber(part), velocity));
                }
            }
            step++;
        }
        return (notes, step);
    }

    /// <summary>The MIDI number of a note name such as "C4" (60), "F#3" or "Bb2".</summary>
    public static int NoteNumber(string name)
    {
        if (name.Length < 2) throw new FormatException($"'{name}' is not a note");
        var semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note"),
        };
        var i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), out var octave)) throw new FormatException($"'{name}' is not a note");
        return (octave + 1) * 12 + semitone;
    }
}
