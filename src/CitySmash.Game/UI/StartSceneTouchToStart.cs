using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>The title screen's touch area: a touch begins a run at stage 1, or shows the tutorial before the first one.</summary>
public sealed class StartSceneTouchToStart : Behaviour
{
    /// <summary>The tutorial screen, inactive until shown.</summary>
    public GameObject? TutorialCanvas;

    /// <summary>A touch on the title (the pointer event itself is not needed).</summary>
    public void StartGame(object? ev)
    {
        var save = SaveManager.PlayerData;
        save.gameLevel = 1;
        // The new run gets its one continue offer again.
        save.isAdWatched = false;
        if (save.isTutorialWatched)
            TransitionManager.instance?.ChangeScene(SceneNames.Stage, SceneTransition.wipeLeft, Ease.OutQuart);
        else
            TutorialCanvas?.SetActive(true);
    }
}
