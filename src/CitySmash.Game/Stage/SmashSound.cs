using CitySmash.Game.Audio;
using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>Sits on every explosion template: the building-smash sound plays when the blast starts.</summary>
public sealed class SmashSound : Behaviour
{
    public override void Start() => EffectSoundManager.instance?.PlayBeatBuilding();
}
