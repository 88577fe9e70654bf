using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.Tuning;

/// <summary>
/// One garage car, everything it is: its name, kind and price in stars, how it drives, the speed of
/// its clear flight and the share of the city it must smash, the shape of its body and its paint.
/// </summary>
public sealed record CarSpec(
    string name,
    CarKind kind,
    int price,
    CarMotion motion,
    float endDirectionMaxSpeed,
    float destroyProgressGoal,
    CarShape shape,
    Color paint,
    Color trim)
{
    /// <summary>The name on the garage's card.</summary>
    public string garageName => name.ToUpperInvariant();
}
