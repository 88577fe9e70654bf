using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>The garage's turntable: turns the display cars one degree a frame about its own up axis.</summary>
public sealed class GarageCarSpinner : Behaviour
{
    public override void Update() => transform.Rotate(0f, 1f, 0f);
}
