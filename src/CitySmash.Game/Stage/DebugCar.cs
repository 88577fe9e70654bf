namespace CitySmash.Game.Stage;

/// <summary>A car template's behaviour for trying things out; it drives exactly like the ordinary car.</summary>
public class DebugCar : CarParentScript
{
}
