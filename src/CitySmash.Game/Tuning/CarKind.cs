using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.Tuning;

/// <summary>
/// What sets a garage car apart beyond its numbers: the extras on its body, and for the fire
/// engine the ladder, the light bar and the behaviour that flashes its two lights.
/// </summary>
public enum CarKind
{
    Plain,
    RoofRack,
    BonnetScoop,
    Taxi,
    FireEngine,
    Spoiler,
    /// <summary>A rear wing and a glowing exhaust cone; built on the try-out behaviour <c>DebugCar</c>.</summary>
    Rocket,
}
