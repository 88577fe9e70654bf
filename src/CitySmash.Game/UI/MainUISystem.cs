using CitySmash.Game.Save;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>The menu's settings: applies the saved music and effects switches when the menu starts, and flips them.</summary>
public sealed class MainUISystem : Behaviour
{
    /// <summary>Shown while music is muted.</summary>
    public GameObject? BGMOff;

    /// <summary>Shown while sound effects are muted.</summary>
    public GameObject? SFXOff;

    public override void Start() => Init();

    public void Init()
    {
        var save = SaveManager.PlayerData;
        Apply(save.sfxMute, FrontEndSounds.EffectsOn, FrontEndSounds.EffectsOff, SFXOff);
        Apply(save.bgmMute, FrontEndSounds.MusicOn, FrontEndSounds.MusicOff, BGMOff);
    }

    /// <summary>Flips the effects; the new setting is written by the next save.</summary>
    public void SwitchSFXOnOff() => FlipEffects(SFXOff);

    /// <summary>Flips the music; the new setting is written by the next save.</summary>
    public void SwitchBGMOnOff() => FlipMusic(BGMOff);

    /// <summary>The effects switch as the menu and the settings screen flip it: the sound, then the record, then the off marker if any.</summary>
    public static void FlipEffects(GameObject? marker = null) =>
        Flip(ref SaveManager.PlayerData.sfxMute, FrontEndSounds.EffectsOn, FrontEndSounds.EffectsOff, marker);

    /// <summary>The music switch as the menu and the settings screen flip it.</summary>
    public static void FlipMusic(GameObject? marker = null) =>
        Flip(ref SaveManager.PlayerData.bgmMute, FrontEndSounds.MusicOn, FrontEndSounds.MusicOff, marker);

    // The settings screen flips the switches too: the markers follow the record.
    public override void Update()
    {
        var save = SaveManager.PlayerData;
        if (BGMOff != null && BGMOff.activeSelf != save.bgmMute) BGMOff.SetActive(save.bgmMute);
        if (SFXOff != null && SFXOff.activeSelf != save.sfxMute) SFXOff.SetActive(save.sfxMute);
    }

    // One switch's sound and off marker as the record has it.
    private static void Apply(bool muted, Action on, Action off, GameObject? marker)
    {
        if (muted) off();
        else on();
        marker?.SetActive(muted);
    }

    // One switch flipped: its sound, then the record, then its off marker.
    private static void Flip(ref ObscuredBool muted, Action on, Action off, GameObject? marker)
    {
        bool wasMuted = muted;
        if (wasMuted) on();
        else off();
        muted = !wasMuted;
        marker?.SetActive(muted);
    }
}
