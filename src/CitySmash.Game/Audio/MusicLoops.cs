/*
 * Builds five music loops as sample buffers from note text. Each public method makes a
 * LoopSequencer with its tempo and length, adds tracks whose patterns Play parses into notes, then
 * calls Render, which mixes them and levels the result to the requested peak. The private helpers
 * turn shorthand (chord tables, bass rhythms, arpeggio orders) into that same pattern text, one
 * entry per bar, and pass it through Bars so that the parts stay aligned. Nothing is cached here:
 * calling a tune again builds and renders it afresh.
 */
namespace CitySmash.Game.Audio;

/// <summary>
/// The game's music, written here as short loops: the stage tune, the boss tune and its win and
/// lose endings, and the calm tune behind the menu. Each bar has 16 steps (sixteenth notes).
/// </summary>
public static class MusicLoops
{
    /// <summary>
    /// Four beats of four steps, which relies on LoopSequencer's default of 4 steps per beat. The
    /// written bars are 16 steps long, so changing this number alone makes Bars reject them.
    /// </summary>
    private const int StepsPerBar = 16;

    /// <summary>The stage tune: driving D minor at 132 beats a minute, eight bars.</summary>
    public static float[] Main(float peak)
    {
        var loop = new LoopSequencer(132f, 8 * StepsPerBar);
        // Entry n of roots and of chords belongs to bar n, so both tables need as many entries as
        // the loop has bars. A shorter table would make a shorter pattern, which Play would start
        // again too early.
        string[] roots = ["D2", "Bb1", "C2", "A1", "D2", "Bb1", "C2", "A1"];
        // Bars 4 and 8 differ in one note: C5 makes A minor, C#5 makes A major, which leads back
        // to the D minor of bar 1 when the loop wraps. The melody's last bar also uses C#5, so
        // change the two together.
        string[][] chords =
        [
            ["D4", "F4", "A4", "D5"], ["D4", "F4", "Bb4", "D5"], ["E4", "G4", "C5", "E5"], ["E4", "A4", "C5", "E5"],
            ["D4", "F4", "A4", "D5"], ["D4", "F4", "Bb4", "D5"], ["E4", "G4", "C5", "E5"], ["E4", "A4", "C#5", "E5"],
        ];

        // A "-" adds a step to the note before it: "D5 -" lasts 2 steps, and Play's legato of 0.92
        // sounds it for 1.84. Track gains only set the balance between parts, since Render levels
        // the finished mix.
        loop.Track(0.55f).Play(Presets.Lead(), Bars(
            "D5 - . A4 . D5 . F5 - . E5 . D5 . C5 .",
            "D5 - - - . . Bb4 . C5 - . D5 - - . .",
            "E5 - . C5 . E5 . G5 - . F5 . E5 . D5 .",
            "E5 - - - . . C5 . A4 - - - - - . .",
            "D5 - . A4 . D5 . F5 - . E5 . D5 . C5 .",
            "F5 - . D5 . F5 . A5 - . G5 . F5 . D5 .",
            "G5 - - . E5 . C5 . E5 - . G5 - - . .",
            "C#5 - - - E5 - - - A5 - - - G5 - E5 -"));

        var arp = loop.Track(0.3f);
        // Arpeggio notes fall on even steps, so a delay of 3 puts the first repeat on an odd step,
        // in the gap between two notes.
        arp.echoSteps = 3;
        // Each repeat is 0.3 times the one before: 0.3, 0.09, 0.027, 0.0081, 0.0024. The next
        // falls under the 0.002 limit in LoopTrack.Plan, so a note gets five repeats.
        arp.echoFeedback = 0.3f;
        arp.Play(Presets.Pluck(), Arp("0 . 1 . 2 . 3 . 2 . 1 . 2 . 3 .", chords));

        // Chords writes "D4+F4+A4+D5" followed by 15 holds. The parser lengthens all the notes of
        // the chord on each hold, so each lasts the full 16 steps before legato shortens it.
        loop.Track(0.5f).Play(Presets.Pad(), Chords(chords));
        loop.Track(0.75f).Play(Presets.Bass(), BassLine("R . R O . R . R O . R . O . R .", roots));

        Drums(loop,
            kick: "X . . . x . . . X . . . x . . .",
            snare: ". . . . X . . . . . . . X . . .",
            hats: "x? x? X x? x? x? X x? x? x? X x? x? x? X x?",
            fill: ". . . . X . . . . . x? x? X . X X",
            bars: 8);
        return loop.Render(peak);
    }

    /// <summary>The boss tune: a tense E minor chase at 150 beats a minute, four bars.</summary>
    public static float[] Boss(float peak)
    {
        var loop = new LoopSequencer(150f, 4 * StepsPerBar);
        string[] roots = ["E2", "C2", "F2", "B1"];
        string[][] chords = [["E4", "G4", "B4"], ["E4", "G4", "C5"], ["F4", "A4", "C5"], ["D#4", "F#4", "B4"]];

        // The preset method returns a new voice on each call, so altering it leaves the other
        // tunes alone. Make such changes before Play, which hands the instrument to the notes.
        var lead = Presets.Lead();
        lead.amp = new Envelope(0.004f, 0.25f, 0.5f, 0.08f);
        loop.Track(0.55f).Play(lead, Bars(
            "E5 . . B4 . . E5 . F5 - . E5 . D5 . B4",
            "C5 - - - . . G4 . C5 . . E5 . D5 C5 .",
            "F5 . . C5 . . F5 . G5 - . F5 . E5 . C5",
            "D#5 - - - F#5 - - - B5 - - - A5 - F#5 -"));

        var pad = Presets.Pad();
        // Down from the preset's 900, for a darker pad behind the chase.
        pad.cutoff = 600f;
        loop.Track(0.45f).Play(pad, Chords(chords));
        var bass = Presets.Bass();
        bass.amp = new Envelope(0.003f, 0.15f, 0.4f, 0.04f);
        loop.Track(0.8f).Play(bass, BassLine("R R O R R R O R R R O R R . O .", roots));

        var stabs = Presets.Brass();
        stabs.amp = Envelope.Percussive(0.01f, 0.3f);
        // The stabs land off the beat on steps 6 and 14, counted from 0, and use the lowest and
        // highest note of the bar's chord. If the chord table changes, these must follow by hand.
        loop.Track(0.25f).Play(stabs, Bars(
            ". . . . . . E4+B4 . . . . . . . E4+B4 .",
            ". . . . . . E4+C5 . . . . . . . E4+C5 .",
            ". . . . . . F4+C5 . . . . . . . F4+C5 .",
            ". . . . . . D#4+B4 . . . . . . . D#4+B4 ."));

        Drums(loop,
            kick: "X . . x X . . . X . . x X . x .",
            snare: ". . . . X . . . . . . . X . . .",
            hats: "x x? X x? x x? X x? x x? X x? x x? X x?",
            fill: ". . . . X . . x? . . X . X x X X",
            bars: 4);
        return loop.Render(peak);
    }

    /// <summary>The boss beaten: a bright C major march at 124 beats a minute, four bars.</summary>
    public static float[] BossWin(float peak)
    {
        var loop = new LoopSequencer(124f, 4 * StepsPerBar);
        string[] roots = ["C2", "A1", "F2", "G2"];
        string[][] chords = [["C4", "E4", "G4", "C5"], ["C4", "E4", "A4", "C5"], ["C4", "F4", "A4", "C5"], ["D4", "G4", "B4", "D5"]];

        loop.Track(0.5f).Play(Presets.Brass(), Bars(
            "E5 - G5 - C6 - - - B5 - G5 - E5 - G5 -",
            "A5 - - - E5 - C5 - E5 - A5 - C6 - B5 -",
            "C6 - A5 - F5 - - - G5 - A5 - F5 - C5 -",
            "D5 - G5 - B5 - D6 - - - - - B5 - D6 -"));

        var bells = loop.Track(0.22f);
        bells.echoSteps = 6;
        bells.echoFeedback = 0.25f;
        // The transposition is applied after the chord notes are picked: index 3 in bar 1 is C5,
        // heard as C6.
        bells.Play(Presets.Bell(0.8f), Arp("3 . . . 2 . . . 3 . . . 1 . 2 .", chords), transpose: 12);

        loop.Track(0.4f).Play(Presets.Pad(), Chords(chords));
        loop.Track(0.75f).Play(Presets.Bass(), BassLine("R . . R O . R . R . . R O . R O", roots));
        Drums(loop,
            kick: "X . . . X . . . X . . . X . . .",
            snare: ". . . . X . . . . . . . X . . x?",
            hats: ". . X . . . X . . . X . . . X .",
            fill: ". . . . X . . . . . X . X X X X",
            bars: 4);
        return loop.Render(peak);
    }

    /// <summary>The boss lost: a slow A minor lament at 76 beats a minute, four bars.</summary>
    public static float[] BossLose(float peak)
    {
        var loop = new LoopSequencer(76f, 4 * StepsPerBar);
        string[] roots = ["A2", "F2", "D2", "E2"];
        string[][] chords = [["A3", "C4", "E4"], ["A3", "C4", "F4"], ["A3", "D4", "F4"], ["G#3", "B3", "E4"]];

        loop.Track(0.6f).Play(Presets.SoftLead(), Bars(
            "E5 - - - D5 - C5 - B4 - - - A4 - - -",
            "C5 - - - A4 - F4 - A4 - - - - - - -",
            "F4 - - - A4 - D5 - C5 - B4 - A4 - - -",
            "G#4 - - - B4 - - - E4 - - - - - . ."));

        var arp = loop.Track(0.22f);
        arp.echoSteps = 3;
        arp.echoFeedback = 0.35f;
        var pluck = Presets.Pluck();
        pluck.cutoff = 450f;
        arp.Play(pluck, Arp("0 . 1 . 2 . 1 . 0 . 1 . 2 . 1 .", chords));

        loop.Track(0.5f).Play(Presets.Pad(), Chords(chords));
        // Wraps each root as a one-note chord so that Chords can hold it for the whole bar.
        loop.Track(0.7f).Play(Presets.SubBass(), Chords(roots.Select(r => new[] { r }).ToArray()));

        var kick = new Drum(DrumKind.Kick, 41) { gain = 0.6f };
        // A two-bar pattern with an empty first bar. Play repeats it across the four bars, so the
        // kick is heard in bars 2 and 4 only.
        loop.Track(0.6f).Play(kick, ". . . . . . . . . . . . . . . . | X . . . . . . . . . x? . . . . .");
        loop.Track(0.5f).Play(new Drum(DrumKind.Rim, 42), ". . . . x? . . . . . . . x? . . .");
        loop.Track(0.25f).Play(new Drum(DrumKind.ClosedHat, 43), "x? . x? . x? . x? . x? . x? . x? . x? .");
        return loop.Render(peak);
    }

    /// <summary>The menu tune: a relaxed loop of seventh chords at 100 beats a minute, eight bars.</summary>
    public static float[] Menu(float peak)
    {
        var loop = new LoopSequencer(100f, 8 * StepsPerBar);
        string[] roots = ["F2", "E2", "D2", "G2", "F2", "E2", "D2", "C2"];
        string[][] chords =
        [
            ["F3", "A3", "C4", "E4"], ["E3", "G3", "B3", "D4"], ["D3", "F3", "A3", "C4"], ["G3", "C4", "D4", "F4"],
            ["F3", "A3", "C4", "E4"], ["E3", "G3", "B3", "D4"], ["D3", "F3", "A3", "C4"], ["C3", "E3", "G3", "B3"],
        ];

        var bells = loop.Track(0.45f);
        // At six steps apart, the five repeats reach 30 steps past the note, nearly two bars.
        // Those of the last bars run over the end of the loop and return at its start.
        bells.echoSteps = 6;
        bells.echoFeedback = 0.3f;
        bells.echoCutoff = 2500f;
        bells.Play(Presets.Bell(1.4f), Bars(
            "A5 . . . . . C6 . . . . . G5 . . .",
            "B5 . . . . . . . G5 . . . E5 . . .",
            "F5 . . . . . A5 . . . C6 . . . . .",
            "D6 . . . . . C6 . . . B5 . . . G5 .",
            "A5 . . . . . C6 . . . . . E6 . . .",
            "D6 . . . . . B5 . . . . . G5 . . .",
            "A5 . . . F5 . . . A5 . . . C6 . . .",
            "B5 . . . . . G5 . . . . . E5 . . ."));

        var arp = loop.Track(0.3f);
        arp.echoSteps = 3;
        arp.echoFeedback = 0.35f;
        var pluck = Presets.Pluck();
        pluck.cutoff = 550f;
        arp.Play(pluck, Arp("0 . 1 . 2 . 3 . 1 . 2 . 3 . 2 .", chords), transpose: 12);

        loop.Track(0.4f).Play(Presets.Pad(), Chords(chords));
        var bass = Presets.SubBass();
        bass.amp = new Envelope(0.01f, 0.8f, 0.5f, 0.15f);
        // Only "R" and "O" are replaced. Holds and rests pass through, so the three roots here
        // last 6, 4 and 2 steps.
        loop.Track(0.7f).Play(bass, BassLine("R - - - - - R - - - . . R - . .", roots));

        // These one-bar strings go straight to Play without the check in Bars. Keep them at 16
        // steps, or their repeats drift against the other tracks.
        loop.Track(0.55f).Play(new Drum(DrumKind.Kick, 51) { gain = 0.8f }, "X . . . . . . . x . x? . . . . .");
        loop.Track(0.4f).Play(new Drum(DrumKind.Rim, 52), ". . . . x . . . . . . . x . . x?");
        loop.Track(0.18f).Play(new Drum(DrumKind.ClosedHat, 53), "x? x? x x? x? x? x x? x? x? x x? x? x? x x?");
        return loop.Render(peak);
    }

    /// <summary>The kit of the up-tempo tunes: the same bar over and over, with a fill in the last one.</summary>
    private static void Drums(LoopSequencer loop, string kick, string snare, string hats, string fill, int bars)
    {
        // The length is fixed by tempo and steps, so a tune gets the same seeds on each render,
        // while the offsets below give each drum its own.
        var seed = (uint)loop.Length;
        loop.Track(0.9f).Play(new Drum(DrumKind.Kick, seed), kick);
        // The fill can't come from repeating one bar, so the snare is written out in full: with 8
        // bars, seven plain ones and then the fill. The count must match the loop's bars, or the
        // fill lands in the wrong place.
        var snareBars = string.Join(" | ", Enumerable.Repeat(snare, bars - 1).Append(fill));
        loop.Track(0.55f).Play(new Drum(DrumKind.Snare, seed + 1), snareBars);
        // The clap takes the plain snare bar, so it keeps the beat steady under the fill.
        loop.Track(0.35f).Play(new Drum(DrumKind.Clap, seed + 2), snare);
        loop.Track(0.3f).Play(new Drum(DrumKind.ClosedHat, seed + 3), hats);
        // One soft hit on step 14, then an empty bar, so the open hat sounds in every other bar.
        loop.Track(0.25f).Play(new Drum(DrumKind.OpenHat, seed + 4), Bars(
            string.Join(" ", Enumerable.Repeat(".", 14)) + " x? .",
            string.Join(" ", Enumerable.Repeat(".", 16))));
    }

    /// <summary>Joins bars into one pattern, and refuses a bar that is not exactly 16 steps (a slip of the pen).</summary>
    internal static string Bars(params string[] bars)
    {
        for (int b = 0; b < bars.Length; b++)
        {
            // Counts as Pattern.Parse does: a chord such as "E4+B4" is one step and a bar mark is
            // none.
            var steps = bars[b].Split(' ', StringSplitOptions.RemoveEmptyEntries).Count(t => t != "|");
            // A bar of 15 steps would still parse, but would pull all later bars of its track one
            // step early. Throwing here stops the tune before it is rendered.
            if (steps != StepsPerBar) throw new FormatException($"bar {b + 1} has {steps} steps: '{bars[b]}'");
        }
        // The spaces matter, because the parser skips "|" only as a token of its own. A bar mark
        // doesn't end a held note, so a bar may open with "-" to carry on the last note of the bar
        // before.
        return string.Join(" | ", bars);
    }

    /// <summary>Each chord held for its whole bar.</summary>
    private static string Chords(string[][] chords) =>
        Bars(chords.Select(c => string.Join("+", c) + string.Concat(Enumerable.Repeat(" -", StepsPerBar - 1))).ToArray());

    /// <summary>A bass line from a one-bar rhythm: "R" plays the bar's root, "O" the root an octave up.</summary>
    private static string BassLine(string rhythm, string[] roots) =>
        Bars(roots.Select(root =>
        {
            // Going through the number makes the octave a plain +12. "Bb1" is 34, so "R" gives
            // "A#1" and "O" gives 46, "A#2".
            var r = Pattern.NoteNumber(root);
            return string.Join(" ", rhythm.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => t switch
            {
                "R" => NoteName(r),
                "O" => NoteName(r + 12),
                _ => t,
            }));
        }).ToArray());

    /// <summary>An arpeggio from a one-bar order of chord-note indices, over one chord a bar.</summary>
    private static string Arp(string order, string[][] chords) =>
        Bars(chords.Select(chord => string.Join(" ", order.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => int.TryParse(t, out var k) ? chord[k % chord.Length] : t))).ToArray());

    /// <summary>
    /// Indexed by semitones above C, so the order must agree with Pattern.NoteNumber. Flats come
    /// back as the sharp of the same pitch.
    /// </summary>
    private static readonly string[] sharpNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>
    /// The inverse of Pattern.NoteNumber for numbers from 0 up: 60 gives index 0 and octave 60 / 12
    /// - 1 = 4, so "C4". A negative number can give a negative index, which throws.
    /// </summary>
    private static string NoteName(int midi) => sharpNames[midi % 12] + (midi / 12 - 1);
}
