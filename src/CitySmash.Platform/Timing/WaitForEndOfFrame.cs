namespace CitySmash.Platform;

/// <summary>Waits for the next frame, like yielding null.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }
