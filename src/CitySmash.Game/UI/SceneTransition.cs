namespace CitySmash.Game.UI;

/// <summary>Which side the wipe panels come in from; they leave on the opposite side.</summary>
public enum SceneTransition
{
    wipeLeft = 0,
    wipeRight = 1,
    wipeUp = 2,
    wipeDown = 3,
}
