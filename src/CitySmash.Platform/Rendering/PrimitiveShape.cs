namespace CitySmash.Platform;

/// <summary>The primitive shapes every mesh can start from.</summary>
public enum PrimitiveShape { Custom, Box, Cylinder, Cone, Sphere, Plane }
