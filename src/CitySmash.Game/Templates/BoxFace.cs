namespace CitySmash.Game.Templates;

/// <summary>Which side of a box a detail sits on.</summary>
public enum BoxFace { PosX, NegX, PosZ, NegZ }
