using CitySmash.Platform;

namespace CitySmash.Game.Tuning;

/// <summary>The stage HUD's colours and sizes (canvas units: the canvas is 720 tall, 960 wide at 4:3, 1280 at 16:9).</summary>
public static class HudTuning
{
    /// <summary>Bar colours below half the goal, from half, from three quarters and from nine tenths.</summary>
    public static Color[] BarColors() => new[]
    {
        Color.FromHex("7FD1FF"), Color.FromHex("5BE37D"), Color.FromHex("FFD23F"), Color.FromHex("FF6B3D"),
    };

    public static readonly Color panel = new(0.08f, 0.1f, 0.18f, 0.55f);
    public static readonly Color ink = Color.white;
    public static readonly Color outline = new(0.05f, 0.05f, 0.1f, 0.9f);
    public static readonly Color starOn = Color.FromHex("FFD23F");
    public static readonly Color starOff = new(1f, 1f, 1f, 0.25f);

    /// <summary>
    /// The progress bar's inner width on the 1280-unit canvas of a 16:9 screen. On any other canvas it changes by
    /// nine sixteenths of the change in width (340 at 4:3, 760 at 21:9), so the stage badges at its ends keep clear
    /// of the countdown on the left and the run's stars on the right. (Nine sixteenths, being exact in binary,
    /// lays the 16:9 bar out to the same bits as a bar of fixed width.)
    /// </summary>
    public const float barWidth = 520f;
    public const float barWidthShare = 0.5625f;

    /// <summary>The inner width the bar's line gives a canvas of no width.</summary>
    public const float barWidthBase = barWidth - barWidthShare * 1280f;

    /// <summary>The bar's frame around the fill, on each side.</summary>
    public const float barPadding = 6f;

    public const float barHeight = 26f;
    public const float timerSize = 54f;
    public const float speedSize = 40f;
}
