/*
 * Checks the start scene through its real controls: the garage, the sound switches, the title
 * touch, the tutorial, the ranking and the question before quitting. Menu writes a save file,
 * starts the scene on it and then deletes the file, so that a file found later proves the game
 * saved. Tests click or tap keys, step enough frames for panels to move, and read the result from
 * the scene's parts, SaveManager.PlayerData and the sound log. Several of them make sure that a
 * key or click reaches only the screen on top.
 */
using CitySmash.Game.Audio;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.Tuning;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.UI;

public class MenuAndGarageTests
{
    /// <summary>The start scene loaded on a save file written beforehand.</summary>
    private sealed class Menu : IDisposable
    {
        public readonly TestWorld box = new();

        /// <summary>
        /// The record is written before the scene starts, because the scene reads its save while
        /// starting. Without a record nothing is written, and the deletion at the end does nothing,
        /// as File.Delete ignores a missing file.
        /// </summary>
        public Menu(Action<MainSave>? record = null)
        {
            if (record != null)
            {
                var r = new MainSave();
                r.Init();
                record(r);
                SaveManager.WriteLocalFile(r, out _);
            }
            box.Restart(SceneNames.Start);
            // The start must be over before the file is deleted.
            box.host.RunFrames(2);
            // Loaded: from here on the file is there only if the game saved.
            File.Delete(box.savePath);
        }

        public HeadlessHost host => box.host;
        /// <summary>
        /// Looked up on each use from the static that holds the built scene, so a Menu has to exist
        /// before its parts are read.
        /// </summary>
        public StartScene.Parts parts => StartScene.built!;
        public GarageStatSystem stats => parts.garage.stats;
        public string label => stats.equipButtonText!.text;
        public bool saved => File.Exists(box.savePath);

        /// <summary>
        /// Opens the garage by its button, then runs 31 frames so that the panel has finished
        /// sliding in and its buttons can be clicked.
        /// </summary>
        public void OpenGarage()
        {
            Assert.True(host.Click(parts.menu.garageButton));
            host.RunFrames(31);
        }

        public void Dispose() => box.Dispose();
    }

    [Fact]
    public void TheGarageOpensOnTheEquippedCarAndBrowsingWrapsBothWays()
    {
        using var m = new Menu(r => { r.cars![4] = true; r.myCar = 4; });
        // Pressed while the garage is still closed: it must not shift the list, which has to open
        // on car 4.
        m.host.TapKey(KeyCode.RightArrow);
        m.OpenGarage();
        Assert.Equal(0f, m.parts.garage.panel.transform.localPosition.X, 2);
        var last = CarTuning.cars.Length - 1;
        // Cars are counted from 0 but listed from 1, so car 4 reads 5/n.
        Assert.Equal((4, GarageStatSystem.EquippedLabel, $"5/{last + 1}"), (m.stats.shownCar, m.label, m.stats.listText!.text));
        Assert.Equal("FIRE ENGINE", m.stats.carName!.text);
        Assert.Single(m.stats.carObjects, c => c.activeSelf);

        // Steps from car 4 to the last one; a further click then wraps to 0, and one click back
        // wraps to the end again.
        for (int i = 4; i < last; i++) Assert.True(m.host.Click(m.parts.garage.nextButton));
        Assert.Equal(last, m.stats.shownCar);
        // A car that is not owned shows its price on the button, where an owned one shows an equip
        // label.
        Assert.Equal(CarTuning.cars[last].price + " Stars", m.label);
        m.host.Click(m.parts.garage.nextButton);
        Assert.Equal((0, GarageStatSystem.EquipLabel, $"1/{last + 1}"), (m.stats.shownCar, m.label, m.stats.listText!.text));
        m.host.Click(m.parts.garage.prevButton);
        Assert.Equal(last, m.stats.shownCar);

        // The bars need these frames to reach the values of the car now shown.
        m.host.RunFrames(31);
        var car = m.stats.carObjects[last].GetComponent<CarParentScript>()!;
        var bars = m.stats.statGraphs.Select(b => b.transform.localScale.X).ToArray();
        Assert.Equal(GarageStatSystem.BarValue(car.accel, FrontEndTuning.accelVisualLimit), bars[0], 3);
        Assert.Equal(GarageStatSystem.BarValue(car.destroyProgressGoal, FrontEndTuning.difficultyVisualLimit), bars[3], 3);
        // No bar of the last car may sit at either end of its scale, where a difference between
        // cars would no longer show.
        Assert.All(bars, b => Assert.InRange(b, 0.05f, 0.95f));

        Assert.True(m.host.Click(m.parts.garage.closeButton));
        m.host.RunFrames(31);
        // Closing moves the panel off screen and leaves it active, while the car on the stand is
        // switched off.
        Assert.Equal(m.parts.garage.panel.hiddenX, m.parts.garage.panel.transform.localPosition.X, 2);
        Assert.True(m.parts.garage.panel.gameObject.activeSelf, "the closed garage waits off screen");
        Assert.False(m.parts.garage.stand.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void AGarageOpenedOnADamagedCarNumberShowsTheStarterCar()
    {
        // A saved car number of 9 must give the first car, listed as 1, and not an error.
        using var m = new Menu(r => r.myCar = 9);
        m.OpenGarage();
        Assert.Equal((0, $"1/{CarTuning.cars.Length}"), (m.stats.shownCar, m.stats.listText!.text));
    }

    [Theory]
    [InlineData(29, false, true)]  // one star short of car 1's 30: dimmed
    [InlineData(30, false, false)] // exactly the price
    [InlineData(0, true, false)]   // owned: equip costs nothing
    public void APriceTheStarsDoNotReachIsShownDimmed(long stars, bool owned, bool dimmed)
    {
        using var m = new Menu(r => { r.stars = stars; r.cars![1] = owned; });
        m.OpenGarage();
        // Checked before browsing: the equipped car has no price to fall short of.
        Assert.False(m.stats.priceDimmed, "the equipped starter car");
        m.host.Click(m.parts.garage.nextButton);
        Assert.Equal(dimmed, m.stats.priceDimmed);
        var face = m.parts.garage.equipButton.GetComponent<Image>()!.color;
        Assert.Equal(dimmed ? FrontEndTuning.priceDimmed : FrontEndTuning.orange, face);
        // The dimmed row ends here; the other two go on to press the button.
        if (dimmed) return;
        Assert.True(m.host.Click(m.parts.garage.equipButton));
        // In the row of exactly 30 stars none are left after buying, yet the label is not dimmed,
        // since the car is now owned.
        Assert.False(m.stats.priceDimmed);
    }

    [Theory]
    [InlineData(30, 1, 0, true)]   // exactly the price: bought, nothing left
    [InlineData(29, 1, 29, false)] // one short: nothing changes and nothing is saved
    [InlineData(0, 2, 0, true)]    // already owned: equipped for free
    public void EquippingBuysOrEquipsAndSaves(long stars, int car, long left, bool equipped)
    {
        // Only the row for car 2 owns its car beforehand; car 1 has to be paid for.
        using var m = new Menu(r => { r.stars = stars; if (car == 2) r.cars![2] = true; });
        m.OpenGarage();
        // The list opens on car 0, so the number of clicks equals the car's number.
        for (int i = 0; i < car; i++) m.host.Click(m.parts.garage.nextButton);
        // Kept for the refused row, where the button must go on showing the same price.
        var before = m.label;
        Assert.True(m.host.Click(m.parts.garage.equipButton));

        var save = SaveManager.PlayerData;
        Assert.Equal((left, equipped, equipped ? car : 0), ((long)save.stars, (bool)save.cars![car], (int)save.myCar));
        Assert.Equal(equipped ? GarageStatSystem.EquippedLabel : before, m.label);
        // Menu deleted the file it started from, so a file here was written by the purchase or the
        // free equip.
        Assert.Equal(equipped, m.saved);
        if (equipped) Assert.Equal(left, (long)m.box.SavedRecord().stars);
        Assert.Equal(left.ToString(), m.stats.starText!.text);
        // Stars went down only if something was bought. A free equip and a refusal both play the
        // plain click.
        Assert.Contains(stars > left ? "ItemPurchaseSound" : "ButtonClickSound", m.box.sounds);
    }

    /// <summary>
    /// The rows fit a straight line from 0.35 to 0.75, cut off at both ends: 0.55 gives (0.55 -
    /// 0.35) / 0.4 = 0.5, while 0.1 stays at 0 and 2 at 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.35f, 0f)]
    [InlineData(0.55f, 0.5f)]
    [InlineData(0.75f, 1f)]
    [InlineData(2f, 1f)]
    public void ABarIsEmptyBelowItsLimitAndFullAboveIt(float value, float bar) =>
        Assert.Equal(bar, GarageStatSystem.BarValue(value, FrontEndTuning.difficultyVisualLimit), 4);

    [Fact]
    public void TheSwitchesApplyTheSavedSettingsAndFlipWithoutSaving()
    {
        // Only the music is muted in the save, so a mix-up of the two switches would show at once.
        using var m = new Menu(r => r.bgmMute = true);
        var ui = m.parts.menu.mainUI;
        Assert.Equal((true, false), (ui.BGMOff!.activeSelf, ui.SFXOff!.activeSelf));
        Assert.Contains("CallMuteOn", m.box.sounds);
        Assert.Contains("CallSFXOn", m.box.sounds);

        // The first player carries the music; the others are the effects, checked together further
        // down.
        var music = EffectSoundManager.instance!.myAudios[0];
        Assert.Equal(0f, music.volume);
        m.host.Click(m.parts.menu.musicButton);
        Assert.False(SaveManager.PlayerData.bgmMute);
        Assert.False(ui.BGMOff.activeSelf);
        // Unmuting must bring back the volume of 0.25 and leave the music playing.
        Assert.Equal((0.25f, true), (music.volume, music.isPlaying));
        m.host.Click(m.parts.menu.musicButton);
        // N flips the effects switch from the keyboard.
        m.host.TapKey(KeyCode.N);
        Assert.Equal((true, true), ((bool)SaveManager.PlayerData.bgmMute, (bool)SaveManager.PlayerData.sfxMute));
        Assert.True(ui.SFXOff.activeSelf);
        Assert.All(EffectSoundManager.instance.myAudios.Skip(1), p => Assert.Equal(0f, p.volume));
        // The flips live in PlayerData only, until something else saves the record.
        Assert.False(m.saved);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTitleTouchStartsAtStageOneOrShowsTheTutorialFirst(bool tutorialSeen)
    {
        using var m = new Menu(r => r.isTutorialWatched = tutorialSeen);
        // Leftovers of an earlier run, a level of 5 and an offer already used, which the touch
        // must reset to 1 and false.
        SaveManager.PlayerData.gameLevel = 5;
        SaveManager.PlayerData.isAdWatched = true;
        Assert.True(m.host.Click(m.parts.menu.touchArea));
        Assert.Equal((1, false), ((int)SaveManager.PlayerData.gameLevel, (bool)SaveManager.PlayerData.isAdWatched));
        var wipe = TransitionManager.instance!;
        // With the tutorial seen, the wipe to the stage starts at once; otherwise the tutorial
        // opens and no wipe runs yet.
        Assert.Equal(tutorialSeen, wipe.isInTransition);
        Assert.Equal(!tutorialSeen, m.parts.menu.tutorialCanvas.gameObject.activeSelf);
        if (tutorialSeen) return;

        Assert.True(m.host.Click(m.parts.menu.tutorialButton));
        Assert.True(m.box.SavedRecord().isTutorialWatched, "saved before the stage loads");
        // Still on the start scene, so the flag read above was written before the stage began to
        // load.
        Assert.Equal(SceneNames.Start, SceneManager.GetActiveScene().name);
        Assert.True(m.host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Stage, 120));
    }

    [Fact]
    public void TheRankButtonReportsTheBestStageAndShowsTheBoard()
    {
        using var m = new Menu(r => r.highScore = 8);
        // A scripted service, already signed in, records the calls in place of a real one.
        var service = new ScriptedGamesService { signedIn = true };
        GamesService.Client = service;
        // The score must be sent to the board named by this setting.
        Settings.Set(GPGSIds.StageRankingSetting, "test-board");
        Assert.True(m.host.Click(m.parts.menu.rankButton));
        m.host.RunFrames(2);
        Assert.Equal([(8L, "test-board")], service.scores);
        Assert.Equal(1, service.leaderboardScreens);
    }

    [Fact]
    public void AKeyOfTheClosedGarageDoesNotReachIt()
    {
        // With 1000 stars a purchase would not fail for lack of money, so a key that got through
        // could buy a car and leave a save file.
        using var m = new Menu(r => r.stars = 1000);
        m.host.TapKey(KeyCode.RightArrow);
        m.host.TapKey(KeyCode.D);
        Assert.False(m.parts.garage.group.interactable);
        Assert.Equal(0, m.stats.shownCar);
        Assert.False(m.saved);
    }

    public enum Overlay { Leaderboard, Tutorial, QuitConfirmation }

    /// <summary>
    /// Opens the overlay and returns the object whose visibility tells whether it is still open.
    /// The tutorial case works only on a record with isTutorialWatched false, since the title touch
    /// would otherwise start the stage.
    /// </summary>
    private static GameObject Open(Menu m, Overlay overlay)
    {
        switch (overlay)
        {
            case Overlay.Leaderboard:
                return LeaderboardScreen.Open(new LeaderboardView("Stage ranking", [new LeaderboardRow(1, "Ann", 3, true)])).gameObject;
            case Overlay.Tutorial:
                Assert.True(m.host.Click(m.parts.menu.touchArea));
                return m.parts.menu.tutorialCanvas.gameObject;
            default:
                m.host.TapKey(KeyCode.Escape);
                return m.parts.menu.quitCanvas.gameObject;
        }
    }

    /// <summary>
    /// The last value says whether the overlay is still open one frame after the key. Space over
    /// the tutorial starts the wipe, and the tutorial stays visible meanwhile.
    /// </summary>
    [Theory]
    [InlineData(Overlay.Leaderboard, KeyCode.Space, true)]
    [InlineData(Overlay.Leaderboard, KeyCode.G, true)]
    [InlineData(Overlay.Leaderboard, KeyCode.Escape, false)] // closes the board only
    [InlineData(Overlay.Tutorial, KeyCode.Space, true)]      // LET'S GO: the stage begins
    [InlineData(Overlay.Tutorial, KeyCode.G, true)]
    [InlineData(Overlay.Tutorial, KeyCode.Escape, true)]
    [InlineData(Overlay.QuitConfirmation, KeyCode.Space, true)]
    [InlineData(Overlay.QuitConfirmation, KeyCode.G, true)]
    [InlineData(Overlay.QuitConfirmation, KeyCode.Escape, false)] // "no"
    public void AKeyPressedOverAnOverlayReachesOnlyTheOverlay(Overlay overlay, KeyCode key, bool stillOpen)
    {
        using var m = new Menu(r => r.isTutorialWatched = false);
        var screen = Open(m, overlay);
        m.host.RunFrames(2);
        Assert.True(screen.activeInHierarchy);
        // Counted only from here, because opening the tutorial itself clicks the touch area.
        var touches = 0;
        m.parts.menu.touchArea.onClick.AddListener(() => touches++);
        // True for the quit question alone. For the other overlays the later check then demands
        // that the key did not open that question.
        var quitAsked = m.parts.menu.quitCanvas.gameObject.activeSelf;

        m.host.TapKey(key);
        m.host.RunFrame();

        // A closed leaderboard is destroyed while the others are only hidden, so destroyed is
        // tested before the object's visibility is read.
        Assert.Equal(stillOpen, !screen.destroyed && screen.activeInHierarchy);
        Assert.Equal(0, touches);
        Assert.False(m.parts.garage.group.interactable, "the garage opened under the overlay");
        // The menu's own group stays enabled, so it is not a switched-off menu that keeps the key
        // from it.
        Assert.True(m.parts.menu.group.interactable);
        Assert.Equal(quitAsked && stillOpen, m.parts.menu.quitCanvas.gameObject.activeSelf);
        Assert.False(Application.quitRequested);
        // Space over the tutorial is the one combination that may start a wipe.
        Assert.Equal(overlay == Overlay.Tutorial && key == KeyCode.Space, TransitionManager.instance!.isInTransition);
    }

    /// <summary>
    /// Both ways out must end in the same state: panel off screen, garage disabled, menu enabled
    /// and the closing sound played.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EscapeLeavesTheGarageAsItsBackButtonDoes(bool escape)
    {
        using var m = new Menu();
        m.OpenGarage();
        if (escape) m.host.TapKey(KeyCode.Escape);
        else Assert.True(m.host.Click(m.parts.garage.closeButton));
        m.host.RunFrames(31);
        Assert.Equal(m.parts.garage.panel.hiddenX, m.parts.garage.panel.transform.localPosition.X, 2);
        Assert.Equal((false, true), (m.parts.garage.group.interactable, m.parts.menu.group.interactable));
        Assert.False(m.parts.menu.quitCanvas.gameObject.activeSelf, "the same Escape does not also ask to quit");
        Assert.Contains("GarageCloseSound", m.box.sounds);

        // Back on the menu, the next Escape asks.
        m.host.TapKey(KeyCode.Escape);
        Assert.True(m.parts.menu.quitCanvas.gameObject.activeSelf);
    }

    /// <summary>
    /// Two ways to ask, Escape and the button, and four answers: yes and Return quit, no and a
    /// second Escape close the question.
    /// </summary>
    [Theory]
    [InlineData("escape", "yes", true)]
    [InlineData("escape", "no", false)]
    [InlineData("escape", "escape", false)]
    [InlineData("click", "yes", true)]
    [InlineData("click", "return", true)]
    [InlineData("click", "no", false)]
    public void TheQuitButtonAsksAndOnlyYesQuits(string ask, string answer, bool quits)
    {
        using var m = new Menu();
        if (ask == "escape") m.host.TapKey(KeyCode.Escape);
        else Assert.True(m.host.Click(m.parts.menu.quitButton));
        var dialog = m.parts.menu.quitCanvas.gameObject;
        Assert.True(dialog.activeSelf);
        Assert.False(Application.quitRequested);
        // The menu below takes no clicks while the question stands.
        Assert.False(m.host.Click(m.parts.menu.garageButton));

        switch (answer)
        {
            case "yes": Assert.True(m.host.Click(m.parts.menu.quitYesButton)); break;
            case "no": Assert.True(m.host.Click(m.parts.menu.quitNoButton)); break;
            case "return": m.host.TapKey(KeyCode.Return); break;
            default: m.host.TapKey(KeyCode.Escape); break;
        }
        Assert.Equal(quits, Application.quitRequested);
        // Yes leaves the question on screen, and every other answer takes it away.
        Assert.Equal(quits, dialog.activeSelf);
        Assert.False(m.parts.garage.group.interactable);
        Assert.False(TransitionManager.instance!.isInTransition);
    }

    [Fact]
    public void AClickOnRankWhosePressAndReleaseLandInOneFrameOpensTheBoardOnce()
    {
        using var m = new Menu();
        var service = new ScriptedGamesService { signedIn = true };
        GamesService.Client = service;
        var at = m.host.CentreOf(m.parts.menu.rankButton);
        // Press and release are both set before a frame runs. Code that looked only at the
        // pointer's state once per frame would find it up and miss the click; counting it at both
        // changes would open the board twice.
        m.host.input.SetPointer(at, true);
        m.host.input.SetPointer(at, false);
        m.host.RunFrames(3);
        Assert.Equal(1, service.leaderboardScreens);
    }
}
