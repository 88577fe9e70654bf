namespace CitySmash.Game.City;

/// <summary>A building or environment prop the generator placed: its cell, its turn and the template it came from.</summary>
public readonly record struct CityProp(int c, int r, float yaw, string template);
