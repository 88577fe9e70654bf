/*
 * Checks the end screen of a failed run: the offer to continue, the results that follow it, and
 * the moment the run is settled into the save. Fixture builds only the stage's front end, puts a
 * chosen record in place and keeps the EndUISystem. Each test then calls CallEndUI and steps
 * frames, since the offer fades in over 30 frames and stands for 180 more. Settling moves
 * earnStars into stars, sets gameLevel to 0 and raises highScore if the run beat it. A continue
 * must leave all of that undone.
 */
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.UI;

public class EndUISystemTests
{
    /// <summary>
    /// A name other than SceneNames.Stage, so that a test can see the moment a continue loads the
    /// real stage.
    /// </summary>
    private const string Scene = "EndUISystemTests.Stage";

    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld box = new();
        public readonly EndUISystem end;

        /// <summary>
        /// The record goes in after the scene is loaded and before the first frame runs. With
        /// offered set, isAdWatched is already true and CallEndUI goes straight to the results.
        /// </summary>
        public Fixture(int level, int best, bool offered = false)
        {
            SceneManager.RegisterScene(Scene, () => StageFrontEnd.Build());
            box.host.LoadScene(Scene);
            SaveManager.PlayerData = new MainSave { gameLevel = level, highScore = best, isAdWatched = offered };
            SaveManager.PlayerData.Init();
            // Assigned again so that the level holds whatever Init does to it.
            SaveManager.PlayerData.gameLevel = level;
            SaveManager.isLoaded = true; // the player's record, as the game's start loads it
            // Kept in a field because a continue builds a new stage with another EndUISystem, and
            // the tests compare the two.
            end = EndUISystem.instance!;
            box.host.RunFrame();
        }

        public HeadlessHost host => box.host;
        /// <summary>
        /// Inactive buttons are searched too, and Single throws when the name is missing or found
        /// twice.
        /// </summary>
        public Button Control(string name) => end.endCanvas!.GetComponentsInChildren<Button>(true).Single(b => b.name == name);
        public string Text(GameObject? o) => o!.GetComponent<Text>()!.text;
        public bool resultsShown => end.endResult!.activeSelf;

        public void Dispose() => box.Dispose();
    }

    /// <summary>
    /// The rows are a level above the best (5 over 3 stores 5), one below it (2 under 4 keeps 4)
    /// and a tie, which counts as no new best.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5)]
    [InlineData(2, 4, 4)]
    [InlineData(1, 1, 1)]
    public void TheOfferRunsOutIntoResultsThatShowTheOldBestAndKeepTheHigher(int level, int best, int storedBest)
    {
        using var f = new Fixture(level, best);
        f.end.CallEndUI();
        Assert.True(SaveManager.PlayerData.isAdWatched);
        Assert.True(f.end.endButContinue!.activeSelf);

        f.host.RunFrames(29);
        Assert.False(f.end.isOfferStanding, "still fading in");
        f.host.RunFrame();
        Assert.True(f.end.isOfferStanding, "the circle fills from the 30th frame");
        // 29 + 1 + 179 makes 209 frames with the offer still up; the 210th completes the 180
        // frames of circle and brings the results.
        f.host.RunFrames(179);
        Assert.False(f.resultsShown);
        Assert.False(File.Exists(f.box.savePath), "the offer settles nothing: a continue carries the run on");
        f.host.RunFrame();
        Assert.True(f.resultsShown, "three seconds of circle, then the results");

        Assert.Equal(level + " Stage", f.Text(f.end.endResultLevel));
        // The label shows the best from before this run: for level 5 and best 3 it reads 3 while
        // the record already holds 5.
        Assert.Equal("Best : " + best + " Stage", f.Text(f.end.endResultHighsscore));
        Assert.Equal(storedBest, (int)SaveManager.PlayerData.highScore);
        // The fanfare and the cue greet a raised best only.
        Assert.Equal(level > best ? 1 : 0, f.box.sounds.Count(s => s == "HighscoreSound"));
        Assert.Equal(level > best, f.end.newBestCue is { activeInHierarchy: true });
        // Thirty frames finish the cross-fade: the offer is switched off, and the panel and the
        // cue reach their final alpha.
        f.host.RunFrames(30);
        Assert.False(f.end.endButContinue.activeSelf);
        Assert.Equal(0.7f, f.end.backPanel!.GetComponent<Image>()!.color.a, 3);
        if (f.end.newBestCue != null) Assert.Equal(1f, f.end.newBestCue.GetComponent<Image>()!.color.a, 3);
        Assert.Equal(storedBest, (int)f.box.SavedRecord().highScore);
    }

    [Fact]
    public void ContinueDoesNothingWhileTheOfferFadesInAndRestartsTheSameStageWhileTheCircleFills()
    {
        using var f = new Fixture(4, 9);
        SaveManager.PlayerData.earnStars = 6;
        f.end.CallEndUI();
        var go = f.Control("ContinueButton");
        // Click returns true, so the button did get the press; it is the unfinished fade-in that
        // makes it do nothing.
        Assert.True(f.host.Click(go));
        Assert.False(TransitionManager.instance!.isInTransition);

        // Thirty frames of fade-in and thirty of circle, so the offer now stands.
        f.host.RunFrames(60);
        Assert.True(f.host.Click(go));
        Assert.True(TransitionManager.instance.isInTransition);
        Assert.False(f.end.isOfferStanding);
        Assert.True(f.host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Stage, 120));
        // The level and the 6 earned stars carry over unsettled. isAdWatched stays true, which is
        // what denies the run a second offer.
        Assert.Equal((4, 6L, true), ((int)SaveManager.PlayerData.gameLevel, (long)SaveManager.PlayerData.earnStars,
            (bool)SaveManager.PlayerData.isAdWatched));

        // The second failure of the run goes straight to the results.
        f.host.RunUntil(() => !TransitionManager.instance.isInTransition, 120);
        // The restarted stage made its own EndUISystem, so the second failure has to be reported
        // to that one and not to f.end.
        var again = EndUISystem.instance!;
        Assert.NotSame(f.end, again);
        again.CallEndUI();
        Assert.True(again.endResult!.activeSelf);
        Assert.False(again.endButContinue!.activeSelf);
    }

    /// <summary>
    /// The four values that settling changes, in the order stars, earnStars, gameLevel, highScore.
    /// A run at level 7 with 120 stars, 7 earned and a best of 2 becomes (127, 0, 0, 7).
    /// </summary>
    private static (long, long, int, int) Settled(MainSave r) => (r.stars, r.earnStars, r.gameLevel, r.highScore);

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // Escape, the back key, does what MENU does
    public void TheResultsSettleTheRunAndSaveOnceAndTheMenuButtonOnlyWipesToTheMenu(bool escape)
    {
        using var f = new Fixture(7, 2, offered: true);
        SaveManager.PlayerData.stars = 120;
        SaveManager.PlayerData.earnStars = 7;
        f.end.CallEndUI();
        Assert.True(f.resultsShown);
        // Written as the results show: a game closed now keeps the run.
        Assert.Equal((127L, 0L, 0, 7), Settled(f.box.SavedRecord()));
        // The record's level is already 0 here, yet the label must go on showing the level that
        // was reached.
        Assert.Equal("7 Stage", f.Text(f.end.endResultLevel));

        f.host.RunFrames(30);
        // With the file gone, its mere presence later would betray another save.
        File.Delete(f.box.savePath);
        // The second press comes while the first is already leading to the menu, and must not
        // settle or write again.
        for (int i = 0; i < 2; i++)
        {
            if (escape) f.host.TapKey(KeyCode.Escape);
            else Assert.True(f.host.Click(f.Control("MenuButton")));
        }
        Assert.Equal((127L, 0L, 0, 7), Settled(SaveManager.PlayerData));
        Assert.False(File.Exists(f.box.savePath), "MENU writes nothing more");
        Assert.True(f.host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Start, 120));
    }

    [Fact]
    public void AStageOpenedOnARecordNeverLoadedWritesNoSaveUntilMenu()
    {
        // The tools (sim, shot) play on a record of their own: the player's save file is not theirs to write.
        using var f = new Fixture(3, 1, offered: true);
        SaveManager.isLoaded = false;
        SaveManager.PlayerData.earnStars = 2;
        f.end.CallEndUI();
        f.host.RunFrames(30);
        Assert.True(f.resultsShown);
        Assert.False(File.Exists(f.box.savePath));
        // Nothing is settled either: the 2 earned stars and level 3 stay where they were until
        // MENU is pressed.
        Assert.Equal((2L, 3), ((long)SaveManager.PlayerData.earnStars, (int)SaveManager.PlayerData.gameLevel));
        Assert.True(f.host.Click(f.Control("MenuButton")));
        // MENU does here what the results do for a loaded record: 2 stars move over, the level
        // drops to 0 and the best rises from 1 to 3.
        Assert.Equal((2L, 0L, 0, 3), Settled(f.box.SavedRecord()));
    }

    /// <summary>
    /// Whichever call comes first wins, and the other must find the offer gone.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ContinueAndNoThanksInTheSameFrameCarryTheRunOnWithoutSettlingIt(bool continueFirst)
    {
        using var f = new Fixture(4, 1);
        SaveManager.PlayerData.stars = 10;
        SaveManager.PlayerData.earnStars = 5;
        f.end.CallEndUI();
        f.host.RunFrames(60);
        Assert.True(f.end.isOfferStanding);
        // Space and Backspace (or the pad's A and B) down together.
        if (continueFirst)
        {
            f.end.Continue();
            f.end.CancelContinue();
            Assert.False(f.resultsShown);
            Assert.False(File.Exists(f.box.savePath));
            // Waiting for a different instance as well as the scene name makes sure the new
            // stage's front end is built before the record is read.
            Assert.True(f.host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Stage && EndUISystem.instance != f.end, 120));
            Assert.Equal((10L, 5L, 4), ((long)SaveManager.PlayerData.stars, (long)SaveManager.PlayerData.earnStars,
                (int)SaveManager.PlayerData.gameLevel));
        }
        else
        {
            f.end.CancelContinue();
            f.end.Continue();
            Assert.True(f.resultsShown);
            Assert.False(TransitionManager.instance!.isInTransition);
            // The declined run is settled: 10 + 5 = 15 stars, none left as earned, level 0, and a
            // best raised from 1 to 4.
            Assert.Equal((15L, 0L, 0, 4), Settled(f.box.SavedRecord()));
        }
    }

    [Fact]
    public void NoThanksPressedAgainWhileTheResultsFadeInChangesNothing()
    {
        using var f = new Fixture(6, 4);
        f.end.CallEndUI();
        // Ten frames into the circle. The second press below comes 10 frames after the first,
        // inside the 30-frame fade of the results.
        f.host.RunFrames(40);
        f.end.CancelContinue();
        f.host.RunFrames(10);
        Assert.True(f.resultsShown);
        f.end.CancelContinue(); // Backspace or the pad's B again, mid-fade
        f.host.RunFrames(30);
        // The stored best is 6 by now, so results filled in a second time would read 6 here
        // instead of 4.
        Assert.Equal("Best : 4 Stage", f.Text(f.end.endResultHighsscore));
        Assert.Equal(6, (int)SaveManager.PlayerData.highScore);
        Assert.Equal(1, f.box.sounds.Count(s => s == "HighscoreSound"));
    }

    [Fact]
    public void EscapeDuringTheOfferDeclinesItAndOnlyTheNextEscapeLeavesTheResults()
    {
        using var f = new Fixture(3, 1);
        f.end.CallEndUI();
        f.host.RunFrames(40);
        // One key has two meanings, decline and then MENU, so a single tap must not be handled by
        // both.
        f.host.TapKey(KeyCode.Escape);
        Assert.True(f.resultsShown);
        Assert.False(TransitionManager.instance!.isInTransition, "the tap that declined the offer does not also press MENU");
        f.host.RunFrames(30);
        f.host.TapKey(KeyCode.Escape);
        Assert.True(TransitionManager.instance.isInTransition);
        Assert.Equal(0, (int)f.box.SavedRecord().gameLevel);
    }

    [Theory]
    // frames into the offer when NO THANKS is pressed: while it fades in, or while the circle fills
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(29)]
    [InlineData(90)]
    public void NoThanksEndsTheOfferForGoodWhileItFadesInOrStands(int after)
    {
        using var f = new Fixture(6, 4);
        f.end.CallEndUI();
        // 0 cancels before any frame has run, 29 is one frame short of a standing offer, and 90 is
        // 60 frames into the circle.
        f.host.RunFrames(after);
        var offer = f.end.endButContinue!.GetComponentsInChildren<Image>(true).First();
        var circle = f.end.circleLeft!.GetComponent<Image>()!;
        // Read before the cancel, to prove later that the circle stopped where it was.
        var filled = circle.fillAmount;
        f.end.CancelContinue();
        Assert.True(f.resultsShown);

        // The offer only fades out from there: the fade-in stops, and the circle never starts again.
        var alpha = offer.color.a;
        for (int i = 0; i < 30; i++)
        {
            f.host.RunFrame();
            // Alpha may hold or fall but not rise; the 1e-5 only allows for rounding.
            Assert.True(offer.color.a <= alpha + 1e-5f, $"frame {i} of the fade-out: the offer came back to {offer.color.a}");
            alpha = offer.color.a;
            Assert.False(f.end.isOfferStanding);
        }
        Assert.False(f.end.endButContinue.activeSelf);
        // Longer than a whole offer of 30 + 180 frames, so a fade-in or circle still running in
        // secret would have ended by now and shown the results a second time.
        f.host.RunFrames(240);
        Assert.False(f.end.isOfferStanding);
        Assert.Equal(filled, circle.fillAmount);
        f.end.Continue();
        Assert.False(TransitionManager.instance!.isInTransition, "a cancelled offer cannot restart the stage");
        Assert.Equal("Best : 4 Stage", f.Text(f.end.endResultHighsscore));
        Assert.Equal(1, f.box.sounds.Count(s => s == "HighscoreSound"));
        Assert.Equal(0.7f, f.end.backPanel!.GetComponent<Image>()!.color.a, 3);
    }
}
