using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.UI;

public class EndUISystemTests
{
    private const string Scene = "EndUISystemTests.Stage";

    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld box = new();
        public readonly EndUISystem end;

        public Fixture(int level, int best, bool offered = false)
        {
            SceneManager.RegisterScene(Scene, () => StageFrontEnd.Build());
            box.host.LoadScene(Scene);
            SaveManager.PlayerData = new MainSave { gameLevel = level, highScore = best, isAdWatched = offered };
            SaveManager.PlayerData.Init();
            SaveManager.PlayerData.gameLevel = level;
            end = EndUISystem.instance!;
            box.host.RunFrame();
        }

        public HeadlessHost host => box.host;
        public Button Control(string name) => end.endCanvas!.GetComponentsInChildren<Button>(true).Single(b => b.name == name);
        public string Text(GameObject? o) => o!.GetComponent<Text>()!.text;
        public bool resultsShown => end.endResult!.activeSelf;

        public void Dispose() => box.Dispose();
    }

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
        f.host.RunFrames(179);
        Assert.False(f.resultsShown);
        f.host.RunFrame();
        Assert.True(f.resultsShown, "three seconds of circle, then the results");

        Assert.Equal(level + " Stage", f.Text(f.end.endResultLevel));
        Assert.Equal("Best : " + best + " Stage", f.Text(f.end.endResultHighsscore));
        Assert.Equal(storedBest, (int)SaveManager.PlayerData.highScore);
        // The fanfare greets a raised best only.
        Assert.Equal(level > best ? 1 : 0, f.box.sounds.Count(s => s == "HighscoreSound"));
        f.host.RunFrames(30);
        Assert.False(f.end.endButContinue.activeSelf);
        Assert.Equal(0.7f, f.end.backPanel!.GetComponent<Image>()!.color.a, 3);
        Assert.False(File.Exists(f.box.savePath), "the end screen writes nothing until the menu is chosen");
    }

    [Fact]
    public void ContinueDoesNothingWhileTheOfferFadesInAndRestartsTheSameStageWhileTheCircleFills()
    {
        using var f = new Fixture(4, 9);
        SaveManager.PlayerData.earnStars = 6;
        f.end.CallEndUI();
        var go = f.Control("ContinueButton");
        Assert.True(f.host.Click(go));
        Assert.False(TransitionManager.instance!.isInTransition);

        f.host.RunFrames(60);
        Assert.True(f.host.Click(go));
        Assert.True(TransitionManager.instance.isInTransition);
        Assert.False(f.end.isOfferStanding);
        Assert.True(f.host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Stage, 120));
        Assert.Equal((4, 6L, true), ((int)SaveManager.PlayerData.gameLevel, (long)SaveManager.PlayerData.earnStars,
            (bool)SaveManager.PlayerData.isAdWatched));

        // The second failure of the run goes straight to the results.
        f.host.RunUntil(() => !TransitionManager.instance.isInTransition, 120);
        var again = EndUISystem.instance!;
        Assert.NotSame(f.end, again);
        again.CallEndUI();
        Assert.True(again.endResult!.activeSelf);
        Assert.False(again.endButContinue!.activeSelf);
    }

    [Fact]
    public void TheMenuButtonSettlesTheRunSavesAndWipesToTheMenu()
    {
        using var f = new Fixture(7, 2, offered: true);
        SaveManager.PlayerData.stars = 120;
        SaveManager.PlayerData.earnStars = 7;
        f.end.CallEndUI();
        f.host.RunFrames(30);
        Assert.True(f.host.Click(f.Control("MenuButton")));

        var saved = f.box.SavedRecord();
        Assert.Equal((127L, 0L, 0, 7), ((long)saved.stars, (long)saved.earnStars, (int)saved.gameLevel, (int)saved.highScore));
        Assert.True(f.host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Start, 120));
    }

    [Fact]
    public void NoThanksPressedAgainWhileTheResultsFadeInChangesNothing()
    {
        using var f = new Fixture(6, 4);
        f.end.CallEndUI();
        f.host.RunFrames(40);
        f.end.CancelContinue();
        f.host.RunFrames(10);
        Assert.True(f.resultsShown);
        f.end.CancelContinue(); // Backspace or the pad's B again, mid-fade
        f.host.RunFrames(30);
        Assert.Equal("Best : 4 Stage", f.Text(f.end.endResultHighsscore));
        Assert.Equal(6, (int)SaveManager.PlayerData.highScore);
        Assert.Equal(1, f.box.sounds.Count(s => s == "HighscoreSound"));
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
        f.host.RunFrames(after);
        var offer = f.end.endButContinue!.GetComponentsInChildren<Image>(true).First();
        var circle = f.end.circleLeft!.GetComponent<Image>()!;
        var filled = circle.fillAmount;
        f.end.CancelContinue();
        Assert.True(f.resultsShown);

        // The offer only fades out from there: the fade-in stops, and the circle never starts again.
        var alpha = offer.color.a;
        for (int i = 0; i < 30; i++)
        {
            f.host.RunFrame();
            Assert.True(offer.color.a <= alpha + 1e-5f, $"frame {i} of the fade-out: the offer came back to {offer.color.a}");
            alpha = offer.color.a;
            Assert.False(f.end.isOfferStanding);
        }
        Assert.False(f.end.endButContinue.activeSelf);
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
