/*
 * Checks the parts that the game's sounds are built from: the text patterns that give notes, the
 * sequencer that mixes tracks into a seamless loop, and the small maths helpers below them. A
 * pattern is parsed into steps, played on a track by a voice or drum, and rendered to samples,
 * which the tests then measure.
 */
using CitySmash.Game.Audio;

namespace CitySmash.Game.Tests.Audio;

public class SynthesisTests
{
    /// <summary>
    /// C4 is 60 and an octave is 12, so Bb2 is 36 + 10 = 46. The rows cover sharps, flats and B,
    /// the last note before the octave number changes.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("C#5", 73)]
    [InlineData("B1", 35)]
    public void Note_names_give_their_midi_numbers(string name, int number) =>
        Assert.Equal(number, Pattern.NoteNumber(name));

    [Fact]
    public void A_pattern_holds_notes_with_dashes_and_plays_chords_and_accents()
    {
        // The bar sign takes no step, so eight steps remain. C4 and its dash give length 2 from
        // step 0, the dot rests at step 2, and the chord fills steps 3 to 5, with its accent on
        // both notes. Unpitched hits have a null note; the question mark makes one soft and the
        // capital X accents one.
        var (notes, steps) = Pattern.Parse("C4 - . E4+G4! - - | x? X");
        Assert.Equal(8, steps);
        Assert.Equal(
            new[]
            {
                new PatternNote(0, 2, 60, Pattern.Normal),
                new PatternNote(3, 3, 64, Pattern.Accent),
                new PatternNote(3, 3, 67, Pattern.Accent),
                new PatternNote(6, 1, null, Pattern.Soft),
                new PatternNote(7, 1, null, Pattern.Accent),
            },
            notes);
    }

    /// <summary>
    /// The first two rows have a dash with no note to hold, at the start or after a rest; H is no
    /// note name, and C lacks its octave.
    /// </summary>
    [Theory]
    [InlineData("- C4")]
    [InlineData(". - C4")]
    [InlineData("H4")]
    [InlineData("C")]
    public void A_slip_in_a_pattern_is_refused(string text) =>
        Assert.Throws<FormatException>(() => Pattern.Parse(text));

    [Fact]
    public void A_note_ringing_past_the_end_of_a_loop_comes_back_in_at_its_start()
    {
        var loop = new LoopSequencer(120f, 8);
        var tone = new SynthVoice { wave1 = Waveform.Sine, amp = new Envelope(0.01f, 1f, 1f, 0.5f), cutoff = 20000f };
        // The pattern has ten steps in a loop of eight: A4 starts on step 7, and its two dashes
        // carry it into steps 0 and 1 of the loop.
        loop.Track().Play(tone, ". . . . . . . A4 - -", repeat: false);
        var samples = loop.Render(0.9f);

        // Held over the seam, the tone runs on through it: the step there is no larger than a sine's.
        var sineStep = 0.9f * Dsp.TwoPi * 440f / Dsp.SampleRate;
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= sineStep * 1.05f);
        // Nothing else is written on the first steps, so a loud opening tenth of a second can come
        // only from the wrapped note.
        Assert.True(Dsp.Peak(samples.AsSpan(0, Dsp.Samples(0.1))) > 0.5f);
    }

    [Fact]
    public void An_echo_repeats_a_note_every_delay_each_time_quieter_and_round_the_seam()
    {
        var loop = new LoopSequencer(120f, 16);
        var track = loop.Track();
        // One hit with an echo every 4 steps at half strength gives 0.5, 0.25 and 0.125 of the
        // first peak at steps 4, 8 and 12.
        track.echoSteps = 4;
        track.echoFeedback = 0.5f;
        track.echoCutoff = 20000f;
        track.Play(new Drum(DrumKind.Rim, 3), "x . . . . . . . . . . . . . . .");
        var samples = loop.Render(1f);

        float PeakAtStep(int step) => Dsp.Peak(samples.AsSpan((int)(step * loop.SamplesPerStep), (int)loop.SamplesPerStep));
        var first = PeakAtStep(0);
        Assert.Equal(0.5f, PeakAtStep(4) / first, 1);
        Assert.Equal(0.25f, PeakAtStep(8) / first, 1);
        Assert.Equal(0.125f, PeakAtStep(12) / first, 1);
        // Step 2 lies between the hit and its first echo, so it must be almost silent; otherwise
        // the peaks above could be one long tail.
        Assert.True(PeakAtStep(2) < 0.01f * first);
    }

    [Fact]
    public void An_instrument_shared_by_tracks_sounds_the_same_as_a_copy_on_each()
    {
        static float[] Render(bool shared)
        {
            // When shared, one drum and one voice object serve both tracks. State kept from one
            // track's playing would leak into the other and break the exact match with separate
            // copies.
            var loop = new LoopSequencer(120f, 8);
            var first = new Drum(DrumKind.Snare, 9);
            var voice = Presets.Pluck();
            loop.Track().Play(first, "x . X . x . . .").Play(voice, ". C4 . . E4+G4 . . .");
            loop.Track(0.5f).Play(shared ? first : new Drum(DrumKind.Snare, 9), ". x . . . X . .")
                .Play(shared ? voice : Presets.Pluck(), "C4 . . . . . E4+G4 .");
            return loop.Render(0.9f);
        }
        Assert.Equal(Render(shared: false), Render(shared: true));
    }

    [Fact]
    public void The_quick_sine_stays_within_a_few_millionths_of_the_true_one()
    {
        var worst = 0.0;
        // The sweep runs about 4.6 cycles either side of zero, so it covers negative phases and
        // the wrap at whole turns.
        for (int i = -20000; i <= 20000; i++)
        {
            var cycles = i / 4321f;
            worst = Math.Max(worst, Math.Abs(Dsp.SinCycles(cycles) - Math.Sin(2 * Math.PI * cycles)));
        }
        Assert.True(worst < 2e-5, $"worst error {worst}");
    }

    [Fact]
    public void Decays_reach_exact_zero_instead_of_lingering_in_tiny_numbers()
    {
        var level = 1f;
        var factor = Dsp.DecayFactor(0.01f);
        // The loop runs one second of samples. Multiplying by a factor below 1 shrinks the level
        // without promising zero, so Fall has to end the decay itself for the exact comparison to
        // hold.
        for (int i = 0; i < Dsp.SampleRate; i++) Dsp.Fall(ref level, factor);
        Assert.Equal(0f, level);
    }
}
