using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.Tuning;

/// <summary>
/// The front end's numbers and looks: the four stat bars' limits, the wipe, and the colours of the
/// menu, garage, tutorial and end screen. The garage's cars, names and prices are <see cref="CarTuning.cars"/>.
/// </summary>
public static class FrontEndTuning
{
    // Each pair: the value drawn as an empty bar, the value drawn as a full one. The garage cars
    // sit inside them, so no bar is ever quite empty or quite full.
    public static readonly Vector2 accelVisualLimit = new(0.0002f, 0.0008f);
    public static readonly Vector2 handlingVisualLimit = new(2.4f, 4.6f);
    public static readonly Vector2 gripVisualLimit = new(0.95f, 1.55f);
    public static readonly Vector2 difficultyVisualLimit = new(0.35f, 0.75f);

    public static readonly string[] statLabels = { "ACCELERATION", "HANDLING", "GRIP", "DIFFICULTY" };

    // The wipe: panels in the order they come in; the last one, on top, carries the title.
    public const float transitionDuration = 1f;
    public const float transitionTerm = 0.2f;
    public static readonly Color[] wipeColors = { Color.FromHex("FF7A1A"), Color.FromHex("FFD23F"), Color.FromHex("1B1F3B") };

    // Palette.
    public static readonly Color ink = Color.FromHex("1B1F3B");
    public static readonly Color card = Color.FromHex("242A4D").WithAlpha(0.94f);
    public static readonly Color cardLine = Color.FromHex("3A4276");
    public static readonly Color orange = Color.FromHex("FF7A1A");
    public static readonly Color yellow = Color.FromHex("FFD23F");
    public static readonly Color teal = Color.FromHex("2EC4B6");
    public static readonly Color pink = Color.FromHex("EF476F");
    public static readonly Color paper = Color.FromHex("F7F7FF");
    public static readonly Color mute = Color.FromHex("9AA3D0");

    /// <summary>The price button of a car the player cannot afford yet: the orange faded toward the card.</summary>
    public static readonly Color priceDimmed = Color.FromHex("7A6A6E");
    public static readonly Color star = Color.FromHex("FFC83D");
    public static readonly Color shadow = new(0f, 0f, 0f, 0.35f);

    /// <summary>The stat bars' colours in bar order.</summary>
    public static readonly Color[] statColors = { orange, teal, yellow, pink };

    /// <summary>The backdrop behind an open popup: a light dim, so the display car stays bright.</summary>
    public static readonly Color popupBackdrop = new(0.05f, 0.06f, 0.15f, 0.3f);

    // The garage's display stand, in the menu camera's own space: left of centre, a little low,
    // tipped towards the camera so the turntable's top shows. Its sideways place is the middle of
    // the room between the browse arrows, and where that room is narrow (4:3) it stands farther
    // back than this depth, at the same height on the screen.
    public static readonly Vector3 standOffset = new(-2.6f, -1.0f, 6.6f);
    public const float standTilt = 18f;
    public const float displayCarScale = 1.2f;
    public const float standRadius = 1.5f;
    public const float standThickness = 0.14f;

    /// <summary>The highest roof of a garage car (the fire engine's lights) above its wheels, before the display scale.</summary>
    public const float displayCarRoof = 1.25f;

    public static readonly Color standTop = Color.FromHex("6C7AC4");
    public static readonly Color standSide = Color.FromHex("FF7A1A");

    /// <summary>The title prompt's pulse: seconds from bright to faint.</summary>
    public const float promptPulseSeconds = 0.8f;
}
