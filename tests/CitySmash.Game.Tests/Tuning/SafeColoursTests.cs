/*
 * Tests the colour-blind-safe palette in two ways. The first test measures it: Seen converts a
 * colour to how one of three kinds of sight perceives it, Closest finds the least distance between
 * any two colours of a set, and the safe set must beat both a fixed limit and the usual set. The
 * second loads a stage with the option on, reads the colours of pooled effects and the progress
 * bar, then switches the option off through the pause settings and expects the same objects to be
 * recoloured.
 */
using CitySmash.Game.Preferences;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.Templates;
using CitySmash.Game.Tuning;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Tuning;

public class SafeColoursTests
{
    // Full-strength dichromacy in linear RGB (Machado, Oliveira and Fernandes 2009).
    private static readonly float[][,] Sights =
    {
        new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>
    /// The sRGB curve to linear light, straight near black and a power above: 0.5 becomes about
    /// 0.214. The matrices are meant for linear values, so Seen converts before applying them and
    /// goes back with Gamma.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    private static float Gamma(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;

    private static (float, float, float) Seen(Color c, float[,] m)
    {
        var v = new[] { Linear(c.r), Linear(c.g), Linear(c.b) };
        // The clamp is needed because some matrix entries are negative or above 1: with the first
        // matrix, pure green gives 1.052583 in row 0 and -0.048116 in row 2, which become 1 and 0.
        float Row(int i) => Gamma(Math.Clamp(m[i, 0] * v[0] + m[i, 1] * v[1] + m[i, 2] * v[2], 0f, 1f));
        return (Row(0), Row(1), Row(2));
    }

    /// <summary>The least distance between two colours of a set, as the weakest of the three sights sees them.</summary>
    private static float Closest(Color[] set)
    {
        // Stays at this value for a set of fewer than two colours. Otherwise each pair is measured
        // once per sight: six colours make 15 pairs, or 45 distances.
        var least = float.MaxValue;
        foreach (var sight in Sights)
            for (int i = 0; i < set.Length; i++)
                for (int j = i + 1; j < set.Length; j++)
                {
                    var (a1, a2, a3) = Seen(set[i], sight);
                    var (b1, b2, b3) = Seen(set[j], sight);
                    least = Math.Min(least, MathF.Sqrt((a1 - b1) * (a1 - b1) + (a2 - b2) * (a2 - b2) + (a3 - b3) * (a3 - b3)));
                }
        return least;
    }

    /// <summary>
    /// Each row holds a name for the failure message, the usual colours and the safe ones. The
    /// siren's back is the same colour in both sets, since the option only changes the domes.
    /// </summary>
    public static TheoryData<string, Color[], Color[]> Sets => new()
    {
        { "explosions", Enumerable.Range(0, 6).Select(ExplosionTemplates.Tint).ToArray(), SafeColours.explosionTints },
        { "siren", [PursuitTuning.sirenDome, PursuitTuning.sirenDomeSide, PursuitTuning.sirenBack], [SafeColours.sirenDome, SafeColours.sirenDomeSide, PursuitTuning.sirenBack] },
        { "progress", HudTuning.BarColors(), SafeColours.BarColors() },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    // The siren's lights are told apart from each other and from the badge behind them.
    public void The_safe_colours_stay_apart_for_every_kind_of_colour_blindness_and_further_than_the_usual_ones(string what, Color[] usual, Color[] safe)
    {
        var safeGap = Closest(safe);
        // Channels run from 0 to 1, so distances range from 0 to about 1.73. The limit rules out a
        // set that is merely better than a poor usual one.
        Assert.True(safeGap > 0.3f, $"{what}: closest safe pair {safeGap}");
        Assert.True(safeGap > Closest(usual), $"{what}: safe {safeGap}, usual {Closest(usual)}");
    }

    [Fact]
    public void With_the_option_on_the_stage_makes_its_effects_and_bar_in_the_safe_colours_and_switching_recolours_them()
    {
        using var world = new TestWorld();
        // Set before the scene loads, so the pool's objects are made in the safe colours from the
        // start.
        UserPreferences.current.colourBlindSafe = true;
        world.save.gameLevel = 3;
        world.host.LoadScene(SceneNames.Stage);
        world.host.RunFrames(2);
        var pool = ObjectPooler.instance!;
        // Peek leaves the object in the pool, and the reference is kept so that the same effect
        // can be examined again after the switch.
        var red = pool.prefabsList["FireballExplosionRed"].Peek();
        // Index 4 is the tint of the red explosion in both palettes. Inactive children are
        // included because a pooled effect may be switched off.
        Assert.Contains(SafeColours.explosionTints[4], red.GetComponentsInChildren<ParticleEffect>(includeInactive: true)[0].colors);
        Assert.Equal(SafeColours.BarColors(), DestroyProgressSystem.instance!.barColors);
        var siren = pool.prefabsList["SirenObject"].Peek();
        Assert.Equal(SafeColours.sirenDome, siren.transform.Find("DomeLeft")!.GetComponent<Image>()!.color);

        StagePause.instance!.Pause();
        StagePause.instance!.OpenSettings();
        GameObject.Find("ColourRow")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(UserPreferences.current.colourBlindSafe);
        Assert.Contains(ExplosionTemplates.Tint(4), red.GetComponentsInChildren<ParticleEffect>(includeInactive: true)[0].colors);
        // An effect holds several colours, so finding the usual tint is not enough: the safe one
        // must also be gone.
        Assert.DoesNotContain(SafeColours.explosionTints[4], red.GetComponentsInChildren<ParticleEffect>(includeInactive: true)[0].colors);
        Assert.Equal(PursuitTuning.sirenDome, siren.transform.Find("DomeLeft")!.GetComponent<Image>()!.color);
        Assert.Equal(HudTuning.BarColors(), DestroyProgressSystem.instance!.barColors);
    }
}
