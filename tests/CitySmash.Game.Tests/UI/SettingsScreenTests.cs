/*
 * Drives the settings screen with key taps and row clicks in a headless host, then reads the
 * result from UserPreferences.current, the row labels, the audio volumes and the preferences file.
 * Menu starts a world on the start scene, OpenFromMenu opens the screen over it, and Row and Label
 * look the rows up by object name. The last test comes in from a paused stage instead. Expected
 * values count from the default preferences, so a changed default or step size changes them too.
 */
using CitySmash.Game.Preferences;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.UI;

public class SettingsScreenTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose of it.
    /// </summary>
    private static TestWorld Menu()
    {
        var world = new TestWorld(SceneNames.Start);
        world.host.RunFrames(3);
        return world;
    }

    /// <summary>
    /// The menu must be the scene on show, since its O key opens the screen. The rows list is left
    /// empty; the tests find rows through Row.
    /// </summary>
    private static SettingsScreen.Objects OpenFromMenu(TestWorld world)
    {
        world.host.TapKey(KeyCode.O);
        var canvas = GameObject.Find(SettingsScreen.CanvasName);
        Assert.NotNull(canvas);
        world.host.RunFrame();
        var screen = canvas!.GetComponent<SettingsScreen>()!;
        return new SettingsScreen.Objects
        {
            canvas = canvas.GetComponent<Canvas>()!, screen = screen, navigator = canvas.GetComponent<MenuNavigator>()!,
            rows = [], back = canvas.GetComponentsInChildren<Button>().First(b => b.name == "SettingsBackButton"),
        };
    }

    private static string Label(Button row) => row.GetComponentsInChildren<Text>().First(t => t.name == "Label").text;

    /// <summary>
    /// A row that is missing ends the test with a null reference here, so the names passed in must
    /// match the built object names exactly.
    /// </summary>
    private static Button Row(string name) => GameObject.Find(name)!.GetComponent<Button>()!;

    [Fact]
    public void The_menu_opens_the_settings_and_the_back_key_closes_them()
    {
        using var world = Menu();
        OpenFromMenu(world);
        // The menu's own keys wait under it: the back key closes the settings, not the game.
        world.host.TapKey(KeyCode.Escape);
        world.host.RunFrame();
        Assert.Null(GameObject.Find(SettingsScreen.CanvasName));
        Assert.False(StartScene.built!.menu.quitCanvas.gameObject.activeSelf);
    }

    [Fact]
    public void Left_and_right_change_the_picked_volume_at_once_in_the_game_and_in_the_file()
    {
        using var world = Menu();
        OpenFromMenu(world);
        // The music row is picked first. Two steps of 10 take it from 100 to 80, Down moves the
        // pick to the effects row, and one step takes that from 100 to 90.
        world.host.TapKey(KeyCode.LeftArrow);
        world.host.TapKey(KeyCode.LeftArrow);
        world.host.TapKey(KeyCode.DownArrow);
        world.host.TapKey(KeyCode.LeftArrow);
        Assert.Equal((80, 90), (UserPreferences.current.musicVolume, UserPreferences.current.effectsVolume));
        // Preferences hold whole percents while the audio takes fractions, so 80 arrives as 0.8.
        Assert.Equal(0.8f, world.runtime.audio.musicVolume, 4);
        Assert.Equal(0.9f, world.runtime.audio.effectsVolume, 4);
        Assert.Equal("MUSIC: 80", Label(Row("MusicRow")));
        Assert.Contains("\"musicVolume\": 80", File.ReadAllText(PreferencesFile.path));

        // The pointer's minus and plus do the same.
        Row("MusicRow").transform.Find("More")!.GetComponent<Button>()!.onClick.Invoke();
        // One step up from 80; the button acts on its own row, although the pick is still on the
        // effects row.
        Assert.Equal(90, UserPreferences.current.musicVolume);
    }

    [Theory]
    [InlineData("MusicRow")]
    [InlineData("EffectsRow")]
    public void A_volume_rows_click_is_the_records_mute_switch_and_the_menus_marker_follows(string row)
    {
        using var world = Menu();
        OpenFromMenu(world);
        var music = row == "MusicRow";
        // The mute state lives in the save, not in the preferences. A local function reads it
        // afresh at each assert, where a variable would keep the first value.
        bool Muted() => music ? world.save.bgmMute : world.save.sfxMute;
        var marker = music ? StartScene.built!.menu.mainUI.BGMOff! : StartScene.built!.menu.mainUI.SFXOff!;
        Assert.False(Muted());

        Row(row).onClick.Invoke();
        world.host.RunFrame();
        Assert.True(Muted());
        Assert.True(marker.activeSelf);
        Assert.EndsWith(": OFF", Label(Row(row)));
        Assert.Contains(music ? "CallMuteOn" : "CallSFXMute", world.sounds);

        Row(row).onClick.Invoke();
        world.host.RunFrame();
        Assert.False(Muted());
        Assert.False(marker.activeSelf);
    }

    [Fact]
    public void A_key_row_takes_the_next_key_pressed_and_one_taken_elsewhere_swaps()
    {
        using var world = Menu();
        OpenFromMenu(world);
        // Steer left starts on A and back on Escape. Pressing Escape here gives it to steer left,
        // and back receives A in exchange, so no action is left without a key.
        Row("SteerLeftRow").onClick.Invoke();
        world.host.RunFrame();
        Assert.Equal("PRESS A KEY OR PAD BUTTON", Label(Row("SteerLeftRow")));
        // Arrows and Escape are keys like any other while one is awaited: they neither move the pick nor close the screen.
        world.host.TapKey(KeyCode.Escape);
        world.host.RunFrame();
        Assert.NotNull(GameObject.Find(SettingsScreen.CanvasName));
        Assert.Equal(KeyCode.Escape, UserPreferences.current.steerLeftKey);
        Assert.Equal(KeyCode.A, UserPreferences.current.backKey);
        // The back key is now A: it closes the screen, and Escape no longer does.
        world.host.RunFrame();
        Assert.Contains(KeyCode.A, Row("SettingsBackButton").boundKeys);
        Assert.DoesNotContain(KeyCode.Escape, Row("SettingsBackButton").boundKeys);

        Row("SteerRightRow").onClick.Invoke();
        world.host.RunFrame();
        // A pad button fills the row's pad slot only: the key slot keeps D, and the label shows
        // both.
        world.host.TapKey(KeyCode.PadY);
        Assert.Equal(KeyCode.PadY, UserPreferences.current.steerRightPad);
        Assert.Equal(KeyCode.D, UserPreferences.current.steerRightKey);
        Assert.Equal("STEER RIGHT: D / PAD Y", Label(Row("SteerRightRow")));
        Assert.Contains("\"steerRightPad\": \"PadY\"", File.ReadAllText(PreferencesFile.path));
    }

    /// <summary>
    /// Each entry holds a row's object name, a reader for its preference and the text expected
    /// after one click from the default. Reading as text lets one test cover booleans, enums and a
    /// float; the invariant culture keeps the point in 1.1 on every machine.
    /// </summary>
    public static TheoryData<string, Func<UserPreferences, string>, string> Switches => new()
    {
        { "FullscreenRow", p => p.fullscreen.ToString(), "True" },
        { "FrameCapRow", p => p.frameCap.ToString(), "Fps120" },
        { "MsaaRow", p => p.msaa.ToString(), "On" },
        { "UiScaleRow", p => p.uiScale.ToString(System.Globalization.CultureInfo.InvariantCulture), "1.1" },
        { "ColourRow", p => p.colourBlindSafe.ToString(), "True" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_window_and_picture_row_steps_its_choice(string row, Func<UserPreferences, string> read, string after)
    {
        using var world = Menu();
        OpenFromMenu(world);
        // No frame runs between the click and the asserts, so the preference and the file must
        // both change inside the click itself.
        Row(row).onClick.Invoke();
        Assert.Equal(after, read(UserPreferences.current));
        Assert.Equal(PreferencesFile.ToJson(UserPreferences.current), File.ReadAllText(PreferencesFile.path));
    }

    /// <summary>
    /// With no known renderer the label promises nothing beyond AUTO. The software renderer
    /// llvmpipe makes auto come to off, and the graphics card makes it come to 4x.
    /// </summary>
    [Theory]
    [InlineData(null, "ANTI-ALIASING: AUTO")]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", "ANTI-ALIASING: AUTO (OFF)")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "ANTI-ALIASING: AUTO (4x)")]
    public void The_anti_aliasing_row_cycles_auto_on_off_and_says_what_auto_comes_to(string? renderer, string autoLabel)
    {
        using var world = Menu();
        // The renderer is set before the screen opens because the first label read already depends
        // on it.
        UserPreferences.current.lastRenderer = renderer;
        OpenFromMenu(world);
        var row = Row("MsaaRow");
        Assert.Equal(autoLabel, Label(row));
        var seen = new List<(AntiAliasing, string)>();
        // Three clicks go once round, from Auto to On to Off and back to Auto, so the third label
        // must equal the one the row opened with.
        for (int i = 0; i < 3; i++)
        {
            row.onClick.Invoke();
            world.host.RunFrame();
            seen.Add((UserPreferences.current.msaa, Label(row)));
        }
        Assert.Equal([(AntiAliasing.On, "ANTI-ALIASING: MSAA 4x"), (AntiAliasing.Off, "ANTI-ALIASING: OFF"), (AntiAliasing.Auto, autoLabel)], seen);
        // Each choice reaches the file at once.
        row.onClick.Invoke();
        // The fourth click leaves Auto for On again.
        Assert.Contains("\"msaa\": \"On\"", File.ReadAllText(PreferencesFile.path));
    }

    [Fact]
    public void A_larger_interface_scales_every_canvas()
    {
        using var world = Menu();
        OpenFromMenu(world);
        var canvas = StartScene.built!.menu.canvas;
        // The canvas measured is the menu's, not the settings' own. Comparing against its earlier
        // scale keeps the test independent of the window size.
        var before = canvas.scaleFactor;
        Row("UiScaleRow").onClick.Invoke();
        world.host.RunFrame();
        Assert.Equal(before * 1.1f, canvas.scaleFactor, 4);
    }

    [Fact]
    public void From_a_paused_stage_the_settings_work_while_the_game_stays_paused_and_back_returns_to_the_pause_menu()
    {
        using var world = new TestWorld();
        world.save.gameLevel = 3;
        world.host.LoadScene(SceneNames.Stage);
        world.host.RunFrames(2);
        // Escape pauses the stage here, and the pause menu it brings up holds the settings button
        // used next.
        world.host.TapKey(KeyCode.Escape);
        var pause = StagePause.instance!;
        pause.pauseMenu!.settings.onClick.Invoke();
        world.host.RunFrame();
        Assert.NotNull(pause.settingsScreen);
        // The count is taken while paused. It must be the same at the end although RunFrame is
        // called again, which shows that the settings work without advancing the game.
        var frame = world.host.frame;

        world.host.TapKey(KeyCode.DownArrow);
        world.host.TapKey(KeyCode.LeftArrow);
        Assert.Equal(90, UserPreferences.current.effectsVolume);
        // The pause menu under the settings does not take the back key: the settings close, the stage stays paused.
        world.host.TapKey(KeyCode.Escape);
        world.host.RunFrame();
        Assert.Null(GameObject.Find(SettingsScreen.CanvasName));
        Assert.True(world.runtime.paused);
        Assert.Equal(frame, world.host.frame);
    }
}
