using CitySmash.Game.Audio;
using CitySmash.Game.Services;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>Back in the menu, the stage's track stops: the menu tune (switched by the settings) is the only music there.</summary>
public sealed class MenuMusic : Behaviour
{
    /// <summary>The player that the stage fades its track in on.</summary>
    public const int StagePlayer = 5;

    public override void Start()
    {
        var sound = EffectSoundManager.instance;
        if (!LiveInstance.Is(sound) || sound!.myAudios.Length <= StagePlayer) return;
        sound.myAudios[StagePlayer].Stop();
    }
}
