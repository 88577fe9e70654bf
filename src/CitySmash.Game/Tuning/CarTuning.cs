using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.Tuning;

/// <summary>
/// The seven garage cars, from the forgiving starter to the wild rocket, and where every car drops
/// in at the start of a stage. Speeds are world units per frame, handling degrees per frame.
/// </summary>
public static class CarTuning
{
    /// <summary>The garage number of the fire engine, the car with flashing lights.</summary>
    public const int fireEngine = 4;

    public static readonly CarSpec[] cars =
    {
        new("Bumper", 0.00035f, 3.4f, 2.2f, 1.25f, 0.16f, 5f, 1.6f, 1.2f, 0.5f, Color.FromHex("F2C14E"), Color.FromHex("2B2D42")),
        new("Rally", 0.0004f, 3.6f, 2.0f, 1.18f, 0.18f, 5f, 1.6f, 1.3f, 0.5f, Color.FromHex("3A86FF"), Color.FromHex("F4F4F4")),
        new("Muscle", 0.0005f, 3.0f, 1.8f, 1.12f, 0.2f, 5f, 1.5f, 1.4f, 0.55f, Color.FromHex("D62828"), Color.FromHex("1B1B1B")),
        new("Cab", 0.00038f, 3.5f, 2.4f, 1.3f, 0.17f, 5f, 1.6f, 1.2f, 0.5f, Color.FromHex("FFD60A"), Color.FromHex("111111")),
        new("Fire Engine", 0.0003f, 2.8f, 2.6f, 1.45f, 0.15f, 5f, 1.7f, 1.1f, 0.45f, Color.FromHex("C81E24"), Color.FromHex("F4F4F4")),
        new("Sprint", 0.0006f, 4.0f, 1.7f, 1.08f, 0.22f, 5f, 1.5f, 1.6f, 0.6f, Color.FromHex("FF7B00"), Color.FromHex("222222")),
        new("Rocket", 0.0007f, 4.2f, 1.6f, 1.05f, 0.25f, 5f, 1.45f, 1.8f, 0.65f, Color.FromHex("9B5DE5"), Color.FromHex("F15BB5")),
    };

    /// <summary>
    /// Every car drops in over the western edge of the smallest island, nose east: the start shove
    /// throws it about nine units forward, so it comes down on open ground west of the centre.
    /// </summary>
    public static readonly Vector3 startPosition = new(-25f, 7f, 0.5f);
    public const float startYaw = 0f;

    /// <summary>
    /// Mass of a garage car's body. Light, so that the start shove (1050 for one physics step) throws
    /// the car 8.4 units a second forward, and a police car's or the time-out's blast knocks it about
    /// 7 units a second up and away.
    /// </summary>
    public const float bodyMass = 2.5f;

    /// <summary>
    /// Angular drag of a garage car's body. A light car that comes down on the corner of a prop would
    /// otherwise keep the spin of that knock and roll over; a steady lean (a wheel over the edge, a car
    /// climbing a wreck) still tips it past the tilt limit.
    /// </summary>
    public const float bodyAngularDrag = 10f;
}
