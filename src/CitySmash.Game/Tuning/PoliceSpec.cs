using CitySmash.Platform;

namespace CitySmash.Game.Tuning;

/// <summary>One police car, everything it is: its name and kind, how it drives, the shape of its body, its paint and the colours of its two flashing lights.</summary>
public sealed record PoliceSpec(
    string name,
    PoliceKind kind,
    CarMotion motion,
    CarShape shape,
    Color paint,
    Color trim,
    Color light0,
    Color light1);
