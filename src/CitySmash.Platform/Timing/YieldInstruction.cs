namespace CitySmash.Platform;

/// <summary>Base of the values a routine may yield to wait for something.</summary>
public abstract class YieldInstruction { }
