using CitySmash.Platform;

namespace CitySmash.Game.Tuning;

/// <summary>The stage HUD's colours and sizes (canvas units of a 1280 × 720 screen).</summary>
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
    public const float barWidth = 520f;
    public const float barHeight = 26f;
    public const float timerSize = 54f;
    public const float speedSize = 40f;
}
