using CitySmash.Game.Audio;
using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>The stage's music: the menu tune gives way to the stage track, faded in on the music player.</summary>
public sealed class StageMusic : Behaviour
{
    public BGMIndexes track = BGMIndexes.main;

    public override void Start()
    {
        var sound = EffectSoundManager.instance;
        if (sound == null) return;
        if (sound.myAudios.Length > 0) sound.myAudios[0].Stop();
        sound.ChangeBGM(track);
    }
}
