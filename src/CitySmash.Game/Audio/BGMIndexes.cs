namespace CitySmash.Game.Audio;

/// <summary>The music tracks that <see cref="EffectSoundManager.ChangeBGM"/> fades to, by their clip numbers.</summary>
public enum BGMIndexes
{
    main = 13,
    boss = 15,
    bossWin = 16,
    bossLose = 17,
}
