namespace CitySmash.Platform;

/// <summary>
/// Marks a behaviour type that keeps its Start, Update and LateUpdate while the runtime is
/// paused: the pause menu, the settings screen, whatever reads keys to leave the pause. Everything
/// else (physics, routines, tweens, sound, the other behaviours) holds still until the pause ends.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunsWhilePausedAttribute : Attribute;
