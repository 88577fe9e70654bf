namespace CitySmash.Game.Tuning;

/// <summary>
/// The measures of a car's body in world units, nose along +x: body length, width and height,
/// ride height, wheel radius, and the cabin's length, height and place along the body.
/// </summary>
public sealed record CarShape(
    float length,
    float width,
    float bodyHeight,
    float ride,
    float wheelRadius,
    float cabLength,
    float cabHeight,
    float cabX);
