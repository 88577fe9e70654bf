namespace CitySmash.Game.Tuning;

/// <summary>
/// How a car drives, the values the player's cars and the police cars share: acceleration per
/// frame, handling in degrees per frame, the drift range, and the speed and drift of the drop-in
/// at the start. Speeds are world units per frame.
/// </summary>
public sealed record CarMotion(
    float accel,
    float handling,
    float driftValueMax,
    float driftValueMin,
    float startSpeed,
    float startDirectionSpeed,
    float startDirectionDriftValue);
