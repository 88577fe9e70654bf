using CitySmash.Platform;

namespace CitySmash.Game.Tuning;

/// <summary>
/// The police: how often the dispatcher sends a car, the cars it sends (the higher the number, the
/// faster and sharper the car) and how their lights and on-screen indicators look. Speeds are world
/// units per frame, handling degrees per frame, like the garage cars.
/// </summary>
public static class PursuitTuning
{
    /// <summary>Seconds between two police arrivals.</summary>
    public const float requestTerm = 6f;

    /// <summary>The cars the dispatcher sends, by template number ("Police/n").</summary>
    public static readonly PoliceSpec[] police =
    {
        // name, kind,
        //   motion (accel, handling, drift max, drift min, start speed, drop-in speed, drop-in drift),
        //   shape (length, width, body height, ride, wheel radius, cab length, cab height, cab x), paint, trim, lights
        new("Patrol", PoliceKind.Patrol,
            new(0.00026f, 2.2f, 2.2f, 1.30f, 0.12f, 5f, 1.6f),
            new(1.85f, 0.95f, 0.36f, 0.12f, 0.2f, 0.95f, 0.32f, -0.1f),
            Color.FromHex("F4F4F4"), Color.FromHex("1B1F3B"), Color.FromHex("FF2A2A"), Color.FromHex("2A6BFF")),
        new("Interceptor", PoliceKind.Interceptor,
            new(0.00036f, 3.0f, 2.1f, 1.24f, 0.15f, 5f, 1.6f),
            new(1.95f, 0.95f, 0.28f, 0.08f, 0.2f, 0.75f, 0.26f, -0.2f),
            Color.FromHex("1E3A8A"), Color.FromHex("F4F4F4"), Color.FromHex("FF2A2A"), Color.FromHex("2A6BFF")),
        new("Pursuit", PoliceKind.PursuitTruck,
            new(0.00044f, 3.5f, 2.0f, 1.18f, 0.17f, 5f, 1.55f),
            new(1.9f, 1.0f, 0.46f, 0.22f, 0.24f, 1.05f, 0.36f, -0.1f),
            Color.FromHex("15161A"), Color.FromHex("E8E8E8"), Color.FromHex("FF2A2A"), Color.FromHex("FFFFFF")),
    };

    /// <summary>
    /// Mass of a police car's body. Light on purpose: the one shove of 1050 that every car gets as
    /// it drops in (0.02 s worth) throws a police car about 40 units from the spawn point out over
    /// the water onto the island (the player's car, at almost twice the mass, drops in much nearer).
    /// </summary>
    public const float bodyMass = 1.35f;

    /// <summary>Reach of a flashing light's halo in world units, and its strength.</summary>
    public const float haloRange = 1.5f;
    public const float haloIntensity = 3f;

    /// <summary>
    /// The indicator's badge diameter, the length of the pointer under it and the gap between the
    /// pointer's tip and the car, in canvas units at scale 1. Together they stay within the 100
    /// units that the indicator keeps from the screen's edges.
    /// </summary>
    public const float sirenSize = 66f;
    public const float sirenPointer = 12f;
    public const float sirenGap = 20f;
    public static readonly Color sirenBack = Color.FromHex("1B2340");
    public static readonly Color sirenRing = Color.FromHex("FFFFFF");
    public static readonly Color sirenDome = Color.FromHex("FF2A2A");
    public static readonly Color sirenDomeSide = Color.FromHex("2A6BFF");
    public static readonly Color sirenBase = Color.FromHex("E8E8E8");

    /// <summary>The fire engine's two lights.</summary>
    public static readonly Color fireLight0 = Color.FromHex("FF2A2A");
    public static readonly Color fireLight1 = Color.FromHex("FFB020");

    /// <summary>How far either side of the middle of a light bar its two halos sit.</summary>
    public const float haloSpread = 0.16f;
}
