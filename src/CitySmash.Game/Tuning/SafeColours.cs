using CitySmash.Platform;

namespace CitySmash.Game.Tuning;

/// <summary>
/// The colour-blind-safe colours: where the game tells things apart by colour (the explosions'
/// six tints, the siren's two lights, the progress bar's four bands), these stay apart for red-,
/// green- and blue-weak sight, by hue and by lightness both.
/// </summary>
public static class SafeColours
{
    /// <summary>
    /// The explosions' six tints, in the places of <see cref="Templates.ExplosionTemplates.colours"/>
    /// (blue, green, pink, purple, red, yellow): indigo, sky, rose, violet, brick and yellow, which
    /// differ in lightness as much as in hue, so no two fall together for any kind of colour blindness.
    /// </summary>
    public static readonly Color[] explosionTints =
    {
        Color.FromHex("332288"), Color.FromHex("33BBEE"), Color.FromHex("CC6677"),
        Color.FromHex("785EF0"), Color.FromHex("CC3311"), Color.FromHex("F0E442"),
    };

    /// <summary>The siren's lights: amber and a light blue, both bright against the dark badge (a red light goes dark for red-weak sight).</summary>
    public static readonly Color sirenDome = Color.FromHex("FFB000");
    public static readonly Color sirenDomeSide = Color.FromHex("648FFF");

    /// <summary>Bar colours below half the goal, from half, from three quarters and from nine tenths: dark to light, then the warm end.</summary>
    public static Color[] BarColors() => new[]
    {
        Color.FromHex("56B4E9"), Color.FromHex("0072B2"), Color.FromHex("F0E442"), Color.FromHex("D55E00"),
    };
}
