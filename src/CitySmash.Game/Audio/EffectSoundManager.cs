using System.Collections;
using CitySmash.Game.Save;
using CitySmash.Platform;

namespace CitySmash.Game.Audio;

/// <summary>
/// Plays the game's sound effects and music through the players on its object and applies the
/// music and effects switches. Made with the start scene, it lives for the whole game so the same
/// players serve the menu and every stage; a copy in a reloaded start scene removes itself.
/// </summary>
public sealed class EffectSoundManager : Behaviour
{
    /// <summary>Players: 0 menu music, 1 and 2 building smashes (1 also the garage opening), 3 interface and event effects, 4 the game-start sound, 5 the faded music.</summary>
    public const int PlayerCount = 6;

    /// <summary>The one live sound manager, or null.</summary>
    public static EffectSoundManager? instance
    {
        get => live.Value;
        set => live.Value = value;
    }

    private static readonly RuntimeLocal<EffectSoundManager?> live = new();

    /// <summary>The clips by clip number (scene data).</summary>
    public AudioClip?[] sources = [];

    /// <summary>The sound players on the manager's object, in their order there.</summary>
    public AudioSource[] myAudios = [];

    /// <summary>The player (1 or 2) of the next building smash.</summary>
    public int sfxTarget = 1;

    private const float QuarterVolume = 0.25f;

    // The crunch is picked from a stream of the manager's own: a sound must not draw from the game's
    // generator, or a stage would play differently with its sounds than without them (a replay of a
    // run played in the window is played without them).
    private readonly RandomStream crunchPick = new();

    public override void Awake()
    {
        if (!ClaimOrLeave(live)) return;
        myAudios = gameObject.GetComponents<AudioSource>();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- the switches (menu settings) ----------------------------------------------------------

    /// <summary>Effects off: every player but the menu music goes silent.</summary>
    public void CallSFXMute()
    {
        for (int i = 1; i < myAudios.Length; i++) myAudios[i].volume = 0f;
    }

    /// <summary>Effects on: the smash players at a quarter, the others at full volume.</summary>
    public void CallSFXOn()
    {
        for (int i = 1; i < myAudios.Length; i++) myAudios[i].volume = i <= 2 ? QuarterVolume : 1f;
    }

    /// <summary>Music off: the menu music goes silent but keeps running.</summary>
    public void CallMuteOn() => myAudios[0].volume = 0f;

    /// <summary>Music on: the menu music at a quarter, started again.</summary>
    public void CallMuteOff()
    {
        myAudios[0].volume = QuarterVolume;
        myAudios[0].Play();
    }

    // ---- effects --------------------------------------------------------------------------------

    public void PlayEarnStar() => PlayEffect(0.5f, 2);

    public void ButtonClickSound() => PlayEffect(1f, 3);

    public void GarageCloseSound() => PlayEffect(1f, 6);

    public void ItemPurchaseSound() => PlayEffect(1f, 8);

    public void HighscoreSound() => PlayEffect(1f, 7);

    /// <summary>The car's blast-off, from the start of the clip even if it was already playing.</summary>
    public void RocketSound()
    {
        if (!PlayEffect(1f, 10)) return;
        myAudios[3].time = 0f;
    }

    /// <summary>The wipe's sound, at whatever volume the effects switch left player 4.</summary>
    public void GameStartSound() => Start(4, 5);

    /// <summary>The garage opening, on the first smash player at its volume.</summary>
    public void GarageOpenSound() => Start(1, 9);

    /// <summary>A building smashed: one of the two crunches at random, on the two smash players in turn.</summary>
    public void PlayBeatBuilding()
    {
        Start(sfxTarget, (int)(crunchPick.NextUInt() % 2));
        sfxTarget = sfxTarget == 1 ? 2 : 1;
    }

    /// <summary>
    /// The interface effects set their own volume on player 3, so the switch cannot silence them
    /// through the volume: with effects off they do nothing at all.
    /// </summary>
    private bool PlayEffect(float volume, int clipNumber)
    {
        if (SaveManager.PlayerData.sfxMute) return false;
        myAudios[3].volume = volume;
        Start(3, clipNumber);
        return true;
    }

    private void Start(int player, int clipNumber)
    {
        var source = myAudios[player];
        source.clip = sources[clipNumber];
        source.Play();
    }

    // ---- music with a fade -----------------------------------------------------------------------

    /// <summary>Fades player 5 out to the given track and, half a second after the call, in again.</summary>
    public void ChangeBGM(BGMIndexes _index) =>
        StartCoroutine(ChangeWithFade(myAudios[5], 30, sources[(int)_index]));

    /// <summary>
    /// Fades out over half of <paramref name="frame"/> frames and changes the clip, then, once
    /// <paramref name="frame"/> frames' worth of seconds have passed, fades in over the other half.
    /// </summary>
    private IEnumerator ChangeWithFade(AudioSource targetSource, int frame, AudioClip? targetClip)
    {
        StartCoroutine(FadeOut(targetSource, frame / 2, targetClip));
        yield return new WaitForSeconds(frame / 60f);
        StartCoroutine(FadeIn(targetSource, frame / 2));
    }

    private static IEnumerator FadeOut(AudioSource targetSource, int frame, AudioClip? targetClip)
    {
        if (SaveManager.PlayerData.bgmMute)
        {
            targetSource.clip = targetClip;
            yield break;
        }
        if (frame <= 1)
        {
            targetSource.volume = 0f;
            targetSource.clip = targetClip;
            yield break;
        }
        for (int i = 0; i < frame; i++)
        {
            targetSource.volume = 1f - (float)i / (frame - 1);
            yield return null;
        }
        targetSource.clip = targetClip;
    }

    private static IEnumerator FadeIn(AudioSource targetSource, int frame)
    {
        if (SaveManager.PlayerData.bgmMute) yield break;
        targetSource.Play();
        if (frame <= 1)
        {
            targetSource.volume = 1f;
            yield break;
        }
        for (int i = 0; i < frame; i++)
        {
            targetSource.volume = (float)i / (frame - 1);
            yield return null;
        }
    }

    // ---- the object in the start scene ---------------------------------------------------------------

    /// <summary>
    /// Builds the sound manager's object as the start scene holds it: six players (the menu music
    /// looping on player 0, the faded music looping on player 5) and every clip of
    /// <see cref="GameSounds"/>. The clips are made on first use and shared for the rest of the process.
    /// </summary>
    public static EffectSoundManager Create(string name = "EffectSoundManager")
    {
        var bank = GameSounds.Clips;
        var go = new GameObject(name);
        // The players go on first: the manager collects them when it wakes.
        for (int i = 0; i < PlayerCount; i++)
        {
            var player = go.AddComponent<AudioSource>();
            player.volume = i <= 2 ? QuarterVolume : 1f;
            player.loop = i == 0 || i == 5;
            player.isMusic = player.loop;
        }
        var players = go.GetComponents<AudioSource>();
        players[0].clip = GameSounds.MenuMusic;
        var manager = go.AddComponent<EffectSoundManager>();
        manager.sources = bank.ToArray();
        return manager;
    }
}
