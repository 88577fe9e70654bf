using CitySmash.Platform;

namespace CitySmash.Game.Tuning;

/// <summary>
/// The six colour schemes of the island, by day and by night: ground tint and sky. Scheme n goes
/// with prop set n (green downtown, old town, harbour, tropics, winter, neon).
/// </summary>
public static class CityColors
{
    public static Color[] DayPlaneColors() => new[]
    {
        Color.FromHex("7BC96F"), // downtown park green
        Color.FromHex("B9C979"), // old town meadow
        Color.FromHex("8FC4A8"), // harbour sea grass
        Color.FromHex("E8D9A0"), // tropical sand
        Color.FromHex("EEF3F8"), // snow
        Color.FromHex("A79BD6"), // neon lilac
    };

    public static Color[] NightPlaneColors() => new[]
    {
        Color.FromHex("2E5A45"),
        Color.FromHex("4A5232"),
        Color.FromHex("2D4F56"),
        Color.FromHex("5E5640"),
        Color.FromHex("7C8AA8"),
        Color.FromHex("3A2E66"),
    };

    public static Color[] DaySkyColors() => new[]
    {
        Color.FromHex("8FD3FF"),
        Color.FromHex("FFD9A8"),
        Color.FromHex("A6E3F0"),
        Color.FromHex("7FE0E8"),
        Color.FromHex("C9D8EC"),
        Color.FromHex("F7B7D8"),
    };

    public static Color[] NightSkyColors() => new[]
    {
        Color.FromHex("0C1634"),
        Color.FromHex("1E1234"),
        Color.FromHex("081E2A"),
        Color.FromHex("142446"),
        Color.FromHex("1A2238"),
        Color.FromHex("120626"),
    };

    // The sun and the ambient light follow the time of day, so night buildings read as dark shapes with lit windows.
    public const float daySunIntensity = 1f;
    public const float nightSunIntensity = 0.28f;
    public static readonly Color dayAmbient = new(0.5f, 0.5f, 0.55f, 1f);
    public static readonly Color nightAmbient = new(0.18f, 0.2f, 0.32f, 1f);

    /// <summary>Building windows: emission colour by day and by night.</summary>
    public static readonly Color dayEmission = Color.black;
    public static readonly Color nightEmission = Color.white;
}
