using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.Tuning;

/// <summary>
/// The seven garage cars, from the forgiving starter to the wild rocket, and where every car drops
/// in at the start of a stage. Speeds are world units per frame, handling degrees per frame.
/// </summary>
public static class CarTuning
{
    /// <summary>
    /// The garage, by car number: the one table every other list of cars (templates, garage names
    /// and prices, save slots) comes from. Prices are in stars; a stage is worth one to three stars,
    /// so a few runs of three or four stages buy the first new car; the last one is a long-term goal.
    /// </summary>
    public static readonly CarSpec[] cars =
    {
        // name, kind, price,
        //   motion (accel, handling, drift max, drift min, start speed, drop-in speed, drop-in drift), clear flight speed, smash goal,
        //   shape (length, width, body height, ride, wheel radius, cab length, cab height, cab x), paint, trim
        new("Bumper", CarKind.Plain, 0,
            new(0.00035f, 3.4f, 2.2f, 1.25f, 0.16f, 5f, 1.6f), 1.2f, 0.5f,
            new(1.8f, 0.95f, 0.38f, 0.12f, 0.2f, 0.9f, 0.33f, -0.1f), Color.FromHex("F2C14E"), Color.FromHex("2B2D42")),
        new("Rally", CarKind.RoofRack, 30,
            new(0.0004f, 3.6f, 2.0f, 1.18f, 0.18f, 5f, 1.6f), 1.3f, 0.5f,
            new(1.7f, 0.95f, 0.38f, 0.12f, 0.2f, 0.9f, 0.33f, -0.1f), Color.FromHex("3A86FF"), Color.FromHex("F4F4F4")),
        new("Muscle", CarKind.BonnetScoop, 60,
            new(0.0005f, 3.0f, 1.8f, 1.12f, 0.2f, 5f, 1.5f), 1.4f, 0.55f,
            new(1.95f, 0.95f, 0.34f, 0.12f, 0.2f, 0.9f, 0.28f, -0.2f), Color.FromHex("D62828"), Color.FromHex("1B1B1B")),
        new("Cab", CarKind.Taxi, 120,
            new(0.00038f, 3.5f, 2.4f, 1.3f, 0.17f, 5f, 1.6f), 1.2f, 0.5f,
            new(1.85f, 0.95f, 0.42f, 0.12f, 0.2f, 0.9f, 0.33f, -0.1f), Color.FromHex("FFD60A"), Color.FromHex("111111")),
        new("Fire Engine", CarKind.FireEngine, 200,
            new(0.0003f, 2.8f, 2.6f, 1.45f, 0.15f, 5f, 1.7f), 1.1f, 0.45f,
            new(2.1f, 1.0f, 0.42f, 0.12f, 0.22f, 0.6f, 0.33f, 0.55f), Color.FromHex("C81E24"), Color.FromHex("F4F4F4")),
        new("Sprint", CarKind.Spoiler, 320,
            new(0.0006f, 4.0f, 1.7f, 1.08f, 0.22f, 5f, 1.5f), 1.6f, 0.6f,
            new(1.9f, 0.95f, 0.28f, 0.08f, 0.2f, 0.75f, 0.33f, -0.1f), Color.FromHex("FF7B00"), Color.FromHex("222222")),
        new("Rocket", CarKind.Rocket, 500,
            new(0.0007f, 4.2f, 1.6f, 1.05f, 0.25f, 5f, 1.45f), 1.8f, 0.65f,
            new(2.0f, 0.95f, 0.3f, 0.1f, 0.2f, 0.75f, 0.33f, -0.1f), Color.FromHex("9B5DE5"), Color.FromHex("F15BB5")),
    };

    /// <summary>The garage number of the fire engine, the car with flashing lights.</summary>
    public static int fireEngine => Array.FindIndex(cars, c => c.kind == CarKind.FireEngine);

    /// <summary>
    /// Every car drops in over the western edge of the smallest island, nose east: the start shove
    /// throws it about nine units forward, so it comes down west of the centre. On the bigger islands
    /// that is among the blocks: the city keeps a lane there clear (<see cref="CityTuning.landingLaneAhead"/>).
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
