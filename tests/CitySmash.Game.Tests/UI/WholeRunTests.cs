/*
 * Plays whole runs through the real menus and stages on a headless host and checks what the save
 * holds afterwards. Each test writes a MainSave with SaveManager.WriteLocalFile and then calls
 * Restart, so the game starts from that record. Clicks and RunUntil waits carry it from the title
 * to the stage, the results or the garage. A further Restart, or SavedRecord, shows what was kept.
 */
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.UI;

public class WholeRunTests
{
    private static string Active => SceneManager.GetActiveScene().name;

    /// <summary>
    /// The tag lookup is repeated every frame because the car may not exist yet; the pattern is met
    /// only by a car that is found and has isGameStart set. After 600 frames without one the test
    /// fails.
    /// </summary>
    private static CarParentScript LandedCar(HeadlessHost host)
    {
        CarParentScript? car = null;
        Assert.True(host.RunUntil(() => (car = GameObject.FindWithTag(Tags.Player)?.GetComponent<CarParentScript>()) is { isGameStart: true }, 600),
            "the car lands and the countdown starts");
        return car!;
    }

    /// <summary>
    /// Includes inactive buttons, and Single makes a missing or doubled name fail here rather than
    /// at the click.
    /// </summary>
    private static Button Control(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).Single(b => b.name == name);

    [Fact]
    public void FromTheTitleToStageThreeAndBackTheSaveHoldsTheSettledRun()
    {
        using var box = new TestWorld();
        var start = new MainSave { stars = 40, highScore = 2 };
        start.Init();
        // Written before Restart, so that the restarted game reads this record.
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
            // The level must already have moved on when the next stage begins: 1 in the first
            // round, 2 after one clear.
            Assert.Equal(stage, (int)SaveManager.PlayerData.gameLevel);
            var car = LandedCar(host);
            var progress = DestroyProgressSystem.instance!;
            // Read before any prop is counted; once the stage is cleared, earnStars must equal the
            // sum of these readings.
            earned += progress.GetStarCount();
            while (!car.isGameEnd) progress.AddDestroyPropCount();
            Assert.Equal(EndReason.Clear, car.endReason);
            Assert.Equal(earned, (long)SaveManager.PlayerData.earnStars);
            // Two waits are needed: waiting only for the wipe to end would pass at once, before it
            // had begun.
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
        // The label shows the best from before this run, 2, while the saved record checked below
        // already holds 3.
        Assert.Equal("Best : 2 Stage", end.endResultHighsscore!.GetComponent<Text>()!.text);
        // The run's stars have moved into the total of 40, so earnStars and gameLevel are back to
        // 0, the high score is the stage reached, 3, and the tutorial counts as watched.
        var settled = (40 + earned, 0L, 0, 3, true);
        Assert.Equal(settled, Settled(box.SavedRecord()));

        // MENU only goes back: the run is not added a second time.
        host.RunFrames(30);
        Assert.True(host.Click(Control(end.endCanvas!, "MenuButton")));
        Assert.True(host.RunUntil(() => Active == SceneNames.Start && !TransitionManager.instance!.isInTransition, 200));
        Assert.Equal(settled, Settled(box.SavedRecord()));
        Assert.Equal(40 + earned, (long)SaveManager.PlayerData.stars);
        Assert.NotNull(StartScene.built!.menu.touchArea);
        // The start scene has now been loaded a second time, and neither manager may have been
        // doubled by it.
        Assert.Single(host.runtime.AllObjects, o => o.GetComponent<SaveManager>() != null);
        Assert.Single(host.runtime.AllObjects, o => o.GetComponent<TransitionManager>() != null);
    }

    /// <summary>
    /// Tuples compare by value, so one Assert.Equal covers the five values, and a failure prints
    /// them together.
    /// </summary>
    private static (long stars, long earnStars, int gameLevel, int highScore, bool tutorial) Settled(MainSave r) =>
        (r.stars, r.earnStars, r.gameLevel, r.highScore, r.isTutorialWatched);

    /// <summary>From the menu into a stage left unsteered until it fails, with the offer left to run out: the results, showing.</summary>
    private static EndUISystem PlayARunToItsResults(HeadlessHost host)
    {
        host.RunFrames(2);
        // With isTutorialWatched set in the save, the touch area alone leads to the stage, so the
        // caller's save must have it; the title test, without it, clicks tutorialButton too.
        Assert.True(host.Click(StartScene.built!.menu.touchArea));
        Assert.True(host.RunUntil(() => Active == SceneNames.Stage, 120));
        var car = LandedCar(host);
        Assert.True(host.RunUntil(() => car.isGameEnd, 40 * 60));
        var end = EndUISystem.instance!;
        Assert.True(host.RunUntil(() => end.endResult!.activeSelf, 60 + 30 + 180 + 5));
        return end;
    }

    [Fact]
    public void AGameQuitOnTheResultsKeepsItsRunOnceAndTheNextRunAddsOnlyItsOwn()
    {
        using var box = new TestWorld();
        var start = new MainSave { stars = 40, highScore = 0, isTutorialWatched = true };
        start.Init();
        SaveManager.WriteLocalFile(start, out _);

        // The window is closed (or the game killed) on the results, without MENU: the next start has the run.
        var host = box.Restart(SceneNames.Start, () => Platform.Random.InitState(3));
        PlayARunToItsResults(host);
        long first = SaveManager.PlayerData.stars - 40;
        // At least one star is needed: with 0, the sums below could not tell a run added once from
        // a run added twice.
        Assert.InRange(first, 1, 3);
        host = box.Restart(SceneNames.Start, () => Platform.Random.InitState(4));
        host.RunFrames(2);
        var save = SaveManager.PlayerData;
        // The stars were settled when the results showed, without MENU: earnStars is 0, and
        // failing on stage 1 gives a high score of 1.
        Assert.Equal((40 + first, 0L, 1), ((long)save.stars, (long)save.earnStars, (int)save.highScore));

        // The second run ends through MENU: its stars only are added, the first run's not again.
        var end = PlayARunToItsResults(host);
        Assert.Equal("Best : 1 Stage", end.endResultHighsscore!.GetComponent<Text>()!.text);
        // Measured on the results, before MENU is clicked; the total after MENU and another
        // restart must be the same, so neither adds anything.
        long second = SaveManager.PlayerData.stars - (40 + first);
        Assert.InRange(second, 1, 3);
        host.RunFrames(30);
        Assert.True(host.Click(Control(end.endCanvas!, "MenuButton")));
        Assert.True(host.RunUntil(() => Active == SceneNames.Start && !TransitionManager.instance!.isInTransition, 200));
        host = box.Restart(SceneNames.Start);
        host.RunFrames(2);
        Assert.Equal(40 + first + second, (long)SaveManager.PlayerData.stars);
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
        // Two steps on bring the garage to car 2, the index looked up in cars after the restart.
        host.Click(garage.nextButton);
        host.Click(garage.nextButton);
        Assert.True(host.Click(garage.equipButton));

        host = box.Restart(SceneNames.Start, () => Platform.Random.InitState(4));
        host.RunFrames(2);
        var save = SaveManager.PlayerData;
        // The one click on equipButton both bought and equipped the car: 100 stars less its price
        // of 60 leave 40.
        Assert.Equal((40L, true, 2), ((long)save.stars, (bool)save.cars![2], (int)save.myCar));
        garage = StartScene.built!.garage;
        host.Click(StartScene.built.menu.garageButton);
        Assert.Equal((2, GarageStatSystem.EquippedLabel), (garage.stats.shownCar, garage.stats.equipButtonText!.text));
        Assert.Equal("40", garage.stats.starText!.text);
    }
}
