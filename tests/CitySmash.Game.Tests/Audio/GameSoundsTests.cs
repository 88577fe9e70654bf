/*
 * Renders the game's whole table of synthesized sounds and measures the raw samples: length, peak
 * level, loop seams, silent edges and repeatability. The table is rendered once, on first use, and
 * shared by the tests, which must therefore only read the arrays. Clips are addressed by number,
 * with -1 standing for the menu music, which is kept apart from the numbered clips; Clip and
 * RecipeOf both translate that number, so samples and recipe stay matched.
 */
using CitySmash.Game.Audio;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Audio;

public class GameSoundsTests
{
    // Rendering the whole table once is enough for every check below.
    private static readonly Lazy<(float[][] clips, float[] menu)> all = new(GameSounds.RenderAll);

    private static float[] Clip(int number) => number < 0 ? all.Value.menu : all.Value.clips[number];

    private static GameSounds.Recipe RecipeOf(int number) => number < 0 ? GameSounds.MenuRecipe : GameSounds.RecipeOf(number);

    // Clip number (-1: the menu music) and the length it should have, in seconds.
    public static TheoryData<int, double, double> Lengths => new()
    {
        { 0, 0.4, 1.0 }, { 1, 0.4, 1.0 }, { 2, 0.5, 1.5 }, { 3, 0.02, 0.12 }, { 4, 0.05, 0.5 },
        { 5, 0.4, 1.2 }, { 6, 0.3, 1.0 }, { 7, 1.2, 3.0 }, { 8, 0.4, 1.2 }, { 9, 0.5, 1.5 },
        { 10, 1.0, 3.0 }, { 11, 0.05, 0.5 }, { 12, 0.05, 0.5 }, { 14, 0.05, 0.5 },
        // The loops: whole bars at their tempo.
        { 13, 8 * 4 * 60 / 132.0, 8 * 4 * 60 / 132.0 }, { 15, 4 * 4 * 60 / 150.0, 4 * 4 * 60 / 150.0 },
        { 16, 4 * 4 * 60 / 124.0, 4 * 4 * 60 / 124.0 }, { 17, 4 * 4 * 60 / 76.0, 4 * 4 * 60 / 76.0 },
        { -1, 8 * 4 * 60 / 100.0, 8 * 4 * 60 / 100.0 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_clip_place_holds_a_sound_of_its_length_at_its_level_without_clipping(int number, double minSeconds, double maxSeconds)
    {
        var samples = Clip(number);
        var seconds = (double)samples.Length / Dsp.SampleRate;
        // The loops give the same value as minimum and maximum, so the millisecond of slack is
        // their whole tolerance. Clip 13, for example, is 8 bars of 4 beats at 132 a minute: 8 * 4
        // * 60 / 132, about 14.545 seconds.
        Assert.InRange(seconds, minSeconds - 1e-3, maxSeconds + 1e-3);
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        var peak = Dsp.Peak(samples);
        Assert.True(peak <= 1f, $"peak {peak}");
        // The peak must equal the recipe's to three decimals, so a sound that is too quiet fails
        // as well as one that is too loud.
        Assert.Equal(RecipeOf(number).peak, peak, 3);
    }

    [Fact]
    public void The_table_has_the_eighteen_places_with_the_music_where_the_sound_manager_looks()
    {
        var (clips, menu) = all.Value;
        Assert.Equal(GameSounds.ClipCount, clips.Length);
        Assert.Equal(18, GameSounds.ClipCount);
        var loops = Enumerable.Range(0, GameSounds.ClipCount).Where(i => GameSounds.RecipeOf(i).loop);
        // Clip 14 lies between the loops but is a one-shot. Moving a loop to another number breaks
        // this list.
        Assert.Equal(new[] { 13, 15, 16, 17 }, loops);
        Assert.True(GameSounds.MenuRecipe.loop);
        Assert.NotEmpty(menu);
        var names = Enumerable.Range(0, GameSounds.ClipCount).Select(i => GameSounds.RecipeOf(i).name).Append(GameSounds.MenuRecipe.name);
        Assert.Equal(GameSounds.ClipCount + 1, names.Distinct().Count());
    }

    [Theory]
    [InlineData(13)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(-1)]
    public void A_music_loop_sits_on_zero_with_no_offset_to_thump_when_it_starts_or_stops(int number)
    {
        var samples = Clip(number);
        double sum = 0, peak = 0;
        foreach (var s in samples)
        {
            sum += s;
            peak = Math.Max(peak, Math.Abs(s));
        }
        var mean = sum / samples.Length;
        // Below one 16-bit step, and a tiny share of the loop's level.
        Assert.True(Math.Abs(mean) < 1.0 / 32768, $"mean {mean}, peak {peak}");
        // This limit is the stricter one for a loop whose peak is below about 0.305, where a
        // ten-thousandth of the peak is less than one 16-bit step, 1 / 32768.
        Assert.True(Math.Abs(mean) < peak * 1e-4, $"mean {mean}, peak {peak}");
    }

    [Theory]
    [InlineData(13)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(-1)]
    public void A_music_loop_runs_from_its_end_into_its_start_like_any_other_step(int number)
    {
        var samples = Clip(number);
        var steps = new float[samples.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(samples[i + 1] - samples[i]);
        // Sorting in ascending order lets the 99th percentile be read by index. Using it and not
        // the maximum keeps a few sharp drum hits from excusing a click at the seam.
        Array.Sort(steps);
        var seam = MathF.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"seam step {seam}, 99th percentile {steps[(int)(steps.Length * 0.99)]}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(10)]
    public void A_one_shot_starts_and_ends_on_silence(int number)
    {
        var samples = Clip(number);
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        // The samples next to the edges must be small too, since a zero written over a loud sound
        // would still click. The start may rise to 0.05 for a quick attack, while the end must be
        // below 0.01.
        Assert.True(MathF.Abs(samples[1]) < 0.05f && MathF.Abs(samples[^2]) < 0.01f);
    }

    [Fact]
    public void The_sounds_are_the_same_every_start_and_leave_the_games_random_numbers_alone()
    {
        using var host = new HeadlessHost();
        CitySmash.Platform.Random.InitState(1234);
        var before = CitySmash.Platform.Random.GetState();
        // This calls the renderer directly and does not go through the shared lazy table, so two
        // separate renderings are compared, sample for sample and without tolerance.
        var again = GameSounds.RenderAll();
        Assert.Equal(before, CitySmash.Platform.Random.GetState());
        for (int i = 0; i < GameSounds.ClipCount; i++) Assert.Equal(all.Value.clips[i], again.clips[i]);
        Assert.Equal(all.Value.menu, again.menu);
        // Rendered alone, a clip is the same as rendered beside the others.
        Assert.Equal(all.Value.clips[13], GameSounds.Render(13));
    }
}
