using CitySmash.Game.Audio;
using CitySmash.Game.Services;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>
/// The front end's calls on the sound manager: the wipe's whoosh, the rocket of the clear flight,
/// the menu's clicks and garage sounds and the two switches. A call while there is no sound
/// manager (a stage started on its own from a tool) plays nothing.
/// </summary>
internal static class FrontEndSounds
{
    /// <summary>Raised with the sound manager's operation name on every call, whether or not a manager plays it.</summary>
    public static event Action<string>? called
    {
        add => listeners.Value += value;
        remove => listeners.Value -= value;
    }

    private static readonly RuntimeLocal<Action<string>?> listeners = new();

    public static void GameStart() => Call(nameof(EffectSoundManager.GameStartSound))?.GameStartSound();
    public static void Rocket() => Call(nameof(EffectSoundManager.RocketSound))?.RocketSound();
    public static void ButtonClick() => Call(nameof(EffectSoundManager.ButtonClickSound))?.ButtonClickSound();
    public static void GarageOpen() => Call(nameof(EffectSoundManager.GarageOpenSound))?.GarageOpenSound();
    public static void GarageClose() => Call(nameof(EffectSoundManager.GarageCloseSound))?.GarageCloseSound();
    public static void ItemPurchase() => Call(nameof(EffectSoundManager.ItemPurchaseSound))?.ItemPurchaseSound();
    public static void EarnStar() => Call(nameof(EffectSoundManager.PlayEarnStar))?.PlayEarnStar();
    public static void Highscore() => Call(nameof(EffectSoundManager.HighscoreSound))?.HighscoreSound();
    public static void EffectsOff() => Call(nameof(EffectSoundManager.CallSFXMute))?.CallSFXMute();
    public static void EffectsOn() => Call(nameof(EffectSoundManager.CallSFXOn))?.CallSFXOn();
    public static void MusicOff() => Call(nameof(EffectSoundManager.CallMuteOn))?.CallMuteOn();
    public static void MusicOn() => Call(nameof(EffectSoundManager.CallMuteOff))?.CallMuteOff();

    private static EffectSoundManager? Call(string operation)
    {
        listeners.Value?.Invoke(operation);
        var manager = EffectSoundManager.instance;
        return LiveInstance.Is(manager) ? manager : null;
    }
}
