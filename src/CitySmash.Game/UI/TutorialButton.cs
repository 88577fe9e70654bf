using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>The tutorial screen's button: the tutorial is seen for good, and the run begins.</summary>
public sealed class TutorialButton : Behaviour
{
    public void buttonClicked()
    {
        SaveManager.PlayerData.isTutorialWatched = true;
        SaveManager.SaveData();
        TransitionManager.instance?.ChangeScene(SceneNames.Stage, SceneTransition.wipeLeft, Ease.OutQuart);
    }
}
