using CitySmash.Platform;

namespace CitySmash.Game.Tuning;

/// <summary>One police car's motion values, paint and the colours of its two flashing lights.</summary>
public sealed record PoliceSpec(
    string name,
    float accel,
    float handling,
    float driftValueMax,
    float driftValueMin,
    float startSpeed,
    float startDirectionSpeed,
    float startDirectionDriftValue,
    Color paint,
    Color trim,
    Color light0,
    Color light1);
