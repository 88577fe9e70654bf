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
        if (save.sfxMute) FrontEndSounds.EffectsOff();
        else FrontEndSounds.EffectsOn();
        SFXOff?.SetActive(save.sfxMute);
        if (save.bgmMute) FrontEndSounds.MusicOff();
        else FrontEndSounds.MusicOn();
        BGMOff?.SetActive(save.bgmMute);
    }

    /// <summary>Flips the effects; the new setting is written by the next save.</summary>
    public void SwitchSFXOnOff()
    {
        var save = SaveManager.PlayerData;
        if (save.sfxMute)
        {
            FrontEndSounds.EffectsOn();
            save.sfxMute = false;
        }
        else
        {
            FrontEndSounds.EffectsOff();
            save.sfxMute = true;
        }
        SFXOff?.SetActive(save.sfxMute);
    }

    /// <summary>Flips the music; the new setting is written by the next save.</summary>
    public void SwitchBGMOnOff()
    {
        var save = SaveManager.PlayerData;
        if (save.bgmMute)
        {
            FrontEndSounds.MusicOn();
            save.bgmMute = false;
        }
        else
        {
            FrontEndSounds.MusicOff();
            save.bgmMute = true;
        }
        BGMOff?.SetActive(save.bgmMute);
    }
}
