using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>Fixes the frame rate at 60 when its object is created: the game's motion is counted in frames.</summary>
public sealed class DeviceSetting : Behaviour
{
    public override void Awake() => Application.targetFrameRate = 60;
}
