namespace CitySmash.Platform;

/// <summary>The kinds of light.</summary>
public enum LightType { Directional, Point }
