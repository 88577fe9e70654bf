using CitySmash.Platform;

namespace CitySmash.Game.Tuning;

/// <summary>One garage car's motion values and paint.</summary>
public sealed record CarSpec(
    string name,
    float accel,
    float handling,
    float driftValueMax,
    float driftValueMin,
    float startSpeed,
    float startDirectionSpeed,
    float startDirectionDriftValue,
    float endDirectionMaxSpeed,
    float destroyProgressGoal,
    Color paint,
    Color trim);
