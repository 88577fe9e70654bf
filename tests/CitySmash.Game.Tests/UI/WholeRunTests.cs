using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.UI;

public class WholeRunTests
{
    private static string Active => SceneManager.GetActiveScene().name;

    private static CarParentScript LandedCar(HeadlessHost host)
    {
        CarParentScript? car = null;
        Assert.True(host.RunUntil(() => (car = GameObject.FindWithTag(Tags.Player)?.GetComponent<CarParentScript>()) is { isGameStart: true }, 600),
            "the car lands and the countdown starts");
        return car!;
    }

    private static Button Control(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).Single(b => b.name == name);

    [Fact]
    public void FromTheTitleToStageThreeAndBackTheSaveHoldsTheSettledRun()
    {
        using var box = new TestWorld();
        var start = new MainSave { stars = 40, highScore = 2 };
        start.Init();
        SaveManager.WriteLocalFile(start, out _);
        var host = box.Restart(SceneNames.Start);
        host.RunFrames(2);

        var menu = StartScene.built!.menu;
        Assert.True(host.Click(menu.touchArea));
        Assert.True(host.Click(menu.tutorialButton));
        Assert.True(host.RunUntil(() => Active == SceneNames.Stage, 120));

        long earned = 0;
        for (int stage = 1; stage <= 2; stage++)
        {
            Assert.Equal(stage, (int)SaveManager.PlayerData.gameLevel);
            var car = LandedCar(host);
            var progress = DestroyProgressSystem.instance!;
            earned += progress.GetStarCount();
            while (!car.isGameEnd) progress.AddDestroyPropCount();
            Assert.Equal(EndReason.Clear, car.endReason);
            Assert.Equal(earned, (long)SaveManager.PlayerData.earnStars);
            Assert.True(host.RunUntil(() => TransitionManager.instance!.isInTransition, 200), "the clear flight ends in a wipe");
            Assert.True(host.RunUntil(() => !TransitionManager.instance!.isInTransition, 200));
            Assert.Equal(SceneNames.Stage, Active);
        }

        // Stage 3 is left unsteered until it fails (off the island, or out of time); the offer is left to run out.
        Assert.Equal(3, (int)SaveManager.PlayerData.gameLevel);
        var last = LandedCar(host);
        Assert.True(host.RunUntil(() => last.isGameEnd, 40 * 60));
        Assert.NotEqual(EndReason.Clear, last.endReason);
        earned += DestroyProgressSystem.instance!.GetStarCount();
        Assert.Equal(earned, (long)SaveManager.PlayerData.earnStars);
        var end = EndUISystem.instance!;
        Assert.True(host.RunUntil(() => end.endResult!.activeSelf, 60 + 30 + 180 + 5));
        Assert.Equal("3 Stage", end.endResultLevel!.GetComponent<Text>()!.text);
        Assert.Equal("Best : 2 Stage", end.endResultHighsscore!.GetComponent<Text>()!.text);
        Assert.False(File.Exists(box.savePath) && box.SavedRecord().highScore == 3, "nothing is stored before the menu is chosen");

        host.RunFrames(30);
        Assert.True(host.Click(Control(end.endCanvas!, "MenuButton")));
        Assert.True(host.RunUntil(() => Active == SceneNames.Start && !TransitionManager.instance!.isInTransition, 200));

        var saved = box.SavedRecord();
        Assert.Equal((40 + earned, 0L, 0, 3, true), ((long)saved.stars, (long)saved.earnStars, (int)saved.gameLevel,
            (int)saved.highScore, (bool)saved.isTutorialWatched));
        Assert.NotNull(StartScene.built!.menu.touchArea);
        Assert.Single(host.runtime.AllObjects, o => o.GetComponent<SaveManager>() != null);
        Assert.Single(host.runtime.AllObjects, o => o.GetComponent<TransitionManager>() != null);
    }

    [Fact]
    public void ACarBoughtInTheGarageIsStillOwnedAndEquippedAfterARestart()
    {
        using var box = new TestWorld();
        var start = new MainSave { stars = 100 };
        start.Init();
        SaveManager.WriteLocalFile(start, out _);
        var host = box.Restart(SceneNames.Start);
        host.RunFrames(2);
        var garage = StartScene.built!.garage;
        host.Click(StartScene.built.menu.garageButton);
        host.RunFrames(31);
        host.Click(garage.nextButton);
        host.Click(garage.nextButton);
        Assert.True(host.Click(garage.equipButton));

        host = box.Restart(SceneNames.Start);
        host.RunFrames(2);
        var save = SaveManager.PlayerData;
        Assert.Equal((40L, true, 2), ((long)save.stars, (bool)save.cars![2], (int)save.myCar));
        garage = StartScene.built!.garage;
        host.Click(StartScene.built.menu.garageButton);
        Assert.Equal((2, GarageStatSystem.EquippedLabel), (garage.stats.shownCar, garage.stats.equipButtonText!.text));
        Assert.Equal("40", garage.stats.starText!.text);
    }
}
