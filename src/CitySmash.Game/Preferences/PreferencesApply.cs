using CitySmash.Platform;

namespace CitySmash.Game.Preferences;

/// <summary>Puts the preferences the game itself follows into the running game: the music and effects volumes and the interface size.</summary>
public static class PreferencesApply
{
    public static void ToRuntime(UserPreferences prefs)
    {
        var rt = Runtime.Current;
        rt.audio.musicVolume = prefs.musicVolume / (float)UserPreferences.MaxVolume;
        rt.audio.effectsVolume = prefs.effectsVolume / (float)UserPreferences.MaxVolume;
        rt.ui.uiScale = prefs.uiScale;
    }
}
