namespace CitySmash.Platform;

/// <summary>The active scene, as the game reads it.</summary>
public readonly record struct Scene(string name);
