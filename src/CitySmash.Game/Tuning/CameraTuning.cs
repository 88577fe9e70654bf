/*
 * Fixes the camera's distances, tracking, weight and field of view as compile-time constants,
 * which cannot be reassigned at run time.
 */
namespace CitySmash.Game.Tuning;

/// <summary>The chase camera's values.</summary>
public static class CameraTuning
{
    public const float xzDistance = 6.5f;
    public const float yDistance = 9f;
    public const float trackSpeed = 6f;
    public const float weightSensivity = 12f;
    public const float maxWeight = 1.6f;
    public const float fieldOfView = 62f;
}
