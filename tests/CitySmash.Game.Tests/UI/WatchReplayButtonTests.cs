/*
 * Checks the watch-replay button on the stage results, both with a watchReplay action set and
 * without one. The two tests load the stage and call Results, which lets an unsteered car fail,
 * declines the continue offer and returns the EndUISystem once its results show. They then look at
 * watchButton there.
 */
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.UI;

public class WatchReplayButtonTests
{
    /// <summary>A stage run to its results: the car dropped off the island, the continue declined.</summary>
    private static EndUISystem Results(HeadlessHost host)
    {
        var car = GameObject.FindWithTag(Tags.Player);
        Assert.True(host.RunUntil(() => (car = GameObject.FindWithTag(Tags.Player)) != null, 10));
        var end = EndUISystem.instance!;
        // 40 * 60 frames are 40 seconds of play at 60 frames a second, the longest the run may
        // take to end.
        Assert.True(host.RunUntil(() => car!.GetComponent<CarParentScript>()!.isGameEnd, 40 * 60), "the unsteered car's run ends");
        Assert.True(host.RunUntil(() => end.isOfferStanding, 200));
        end.CancelContinue();
        Assert.True(host.RunUntil(() => end.endResult!.activeSelf, 60));
        host.RunFrames(40);
        return end;
    }

    [Fact]
    public void The_results_offer_watch_replay_beside_menu_where_a_replay_can_be_watched()
    {
        using var world = new TestWorld();
        var watched = 0;
        EndUISystem.watchReplay = () => watched++;
        world.save.gameLevel = 1;
        world.host.LoadScene(SceneNames.Stage);
        var end = Results(world.host);

        var watch = end.watchButton;
        Assert.NotNull(watch);
        Assert.True(watch!.activeInHierarchy);
        var menu = end.endCanvas!.GetComponentsInChildren<Button>(true).Single(b => b.name == "MenuButton");
        // Side by side on the card's foot, neither over the other.
        var w = watch.GetComponent<RectTransform>()!;
        var m = menu.GetComponent<RectTransform>()!;
        // MENU's right edge against the watch button's left edge, each taken as centre plus or
        // minus half the width; this reckoning needs centred pivots and the same anchors on both.
        Assert.True(m.anchoredPosition.X + m.sizeDelta.X / 2 < w.anchoredPosition.X - w.sizeDelta.X / 2);
        Assert.Equal(m.anchoredPosition.Y, w.anchoredPosition.Y);

        Assert.True(world.host.Click(watch.GetComponent<Button>()!));
        Assert.Equal(1, watched);
        // The R key calls the same action as the click, so the count goes from 1 to 2. The scene
        // stays the stage because the action set here only counts.
        world.host.TapKey(KeyCode.R);
        world.host.RunFrames(2);
        Assert.Equal(2, watched);
        Assert.Equal(SceneNames.Stage, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Without_a_replay_to_watch_the_results_are_as_they_were()
    {
        using var world = new TestWorld();
        world.save.gameLevel = 1;
        world.host.LoadScene(SceneNames.Stage);
        var end = Results(world.host);
        Assert.Null(end.watchButton);
        Assert.DoesNotContain(world.runtime.AllObjects, o => o.name == "WatchButton");
    }
}
