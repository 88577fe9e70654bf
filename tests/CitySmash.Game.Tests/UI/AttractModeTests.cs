/*
 * Checks the demo that starts when the menu has been left alone for a minute, by stepping a
 * headless world frame by frame. Menu installs a driver that only notes its call in a list, so a
 * test can tell from the list whether the demo began. The tests follow one demo from start to end,
 * show that each listed input restarts the wait, and show that without a driver the menu stays.
 */
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.UI;

public class AttractModeTests
{
    private const int Minute = (int)(AttractMode.IdleSeconds * 60);

    private static TestWorld Menu(List<string> driven)
    {
        var world = new TestWorld(setup: () => AttractMode.driver = () => driven.Add("driver"));
        world.host.LoadScene(SceneNames.Start);
        world.host.RunFrames(2);
        return world;
    }

    [Fact]
    public void A_minute_idle_on_the_menu_plays_a_driven_demo_on_a_stand_in_record_and_a_key_brings_the_menu_back()
    {
        var driven = new List<string>();
        using var world = Menu(driven);
        var record = SaveManager.PlayerData;
        record.stars = 42;
        // Null stands for no save file, so the last assertion covers a file left unchanged as well
        // as one never created.
        var savedBefore = File.Exists(world.savePath) ? File.ReadAllBytes(world.savePath) : null;

        world.host.RunFrames(Minute + 2);
        Assert.Equal(SceneNames.Stage, world.runtime.activeSceneName);
        Assert.True(AttractMode.isPlaying);
        Assert.Equal(["driver"], driven);
        Assert.NotNull(GameObject.Find("AttractCanvas"));
        Assert.NotSame(record, SaveManager.PlayerData);
        Assert.Equal(0, (long)SaveManager.PlayerData.stars);

        world.host.RunFrames(120);
        // Saves on purpose while the demo's record is in place: the file must still come out as it
        // was.
        SaveManager.SaveData();
        world.host.TapKey(KeyCode.Space);
        world.host.RunFrame();
        Assert.Equal(SceneNames.Start, world.runtime.activeSceneName);
        Assert.False(AttractMode.isPlaying);
        Assert.Same(record, SaveManager.PlayerData);
        Assert.False(SaveManager.demo);
        Assert.Equal(savedBefore, File.Exists(world.savePath) ? File.ReadAllBytes(world.savePath) : null);
    }

    public static TheoryData<string, Action<HeadlessHost>> Touches => new()
    {
        { "a key", h => h.input.TapKey(KeyCode.G) },
        { "a click", h => { h.PointerDown(new(5, 5)); h.PointerUp(new(5, 5)); } },
        { "a move of the mouse", h => h.input.MovePointer(new(300, 200)) },
        { "the wheel", h => h.input.AddScroll(1f) },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void Any_touch_of_the_controls_starts_the_minute_again(string what, Action<HeadlessHost> touch)
    {
        _ = what;
        var driven = new List<string>();
        using var world = Menu(driven);
        // Stops 60 frames short of the minute. The 120 frames after the touch pass the old
        // deadline by 60, so an empty list means the count began again.
        world.host.RunFrames(Minute - 60);
        touch(world.host);
        world.host.RunFrames(120);
        Assert.Equal(SceneNames.Start, world.runtime.activeSceneName);
        Assert.Empty(driven);
    }

    [Fact]
    public void Without_a_driver_the_menu_just_waits()
    {
        using var world = new TestWorld(SceneNames.Start);
        world.host.RunFrames(Minute + 10);
        Assert.Equal(SceneNames.Start, world.runtime.activeSceneName);
    }
}
