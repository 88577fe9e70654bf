/*
 * Checks the player's preferences in memory, in their JSON file, and in what is worked out from
 * them, such as whether to multisample and which folder holds the file. Tests that touch the disk
 * open a TestWorld, which gives them a private directory and a log to search for warnings; the
 * others call Parse, ToJson or UserPreferences directly. Two sets of preferences are compared
 * through their ToJson text, so one comparison covers everything that is written to the file.
 */
using CitySmash.Game.Preferences;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Preferences;

public class PreferencesTests
{
    /// <summary>
    /// Each row gives the action and its new key, then the action to look at afterwards and the key
    /// it must hold. Steering starts on A and D, so putting D on SteerLeft hands A to SteerRight.
    /// Where nothing is swapped, the second pair repeats the first.
    /// </summary>
    [Theory]
    [InlineData(InputAction.SteerLeft, KeyCode.K, InputAction.SteerLeft, KeyCode.K)]
    // A key another action has: the two swap.
    [InlineData(InputAction.SteerLeft, KeyCode.D, InputAction.SteerRight, KeyCode.A)]
    [InlineData(InputAction.Pause, KeyCode.Escape, InputAction.Back, KeyCode.P)]
    [InlineData(InputAction.Back, KeyCode.PadStart, InputAction.Pause, KeyCode.PadB)]
    // A pad button goes on the pad side and leaves the keyboard key alone.
    [InlineData(InputAction.SteerLeft, KeyCode.PadX, InputAction.SteerLeft, KeyCode.PadX)]
    public void A_new_key_goes_on_its_action_and_one_taken_elsewhere_swaps(InputAction action, KeyCode key, InputAction other, KeyCode otherGets)
    {
        var prefs = new UserPreferences();
        Assert.True(prefs.Bind(action, key));
        // An action holds one keyboard key and one pad button, and the key itself tells which of
        // the two sides to read.
        Assert.Equal(key, prefs.Get(action, UserPreferences.IsPadKey(key)));
        Assert.Equal(otherGets, prefs.Get(other, UserPreferences.IsPadKey(otherGets)));
        // Still no key on two actions.
        foreach (var pad in new[] { false, true })
            Assert.Equal(UserPreferences.Actions.Length, UserPreferences.Actions.Select(a => prefs.Get(a, pad)).Distinct().Count());
    }

    [Fact]
    public void Steering_also_takes_its_arrow_key_until_the_arrow_is_put_on_an_action()
    {
        var prefs = new UserPreferences();
        // The order is fixed: keyboard key, pad button, then the extra arrow, which only steering
        // has.
        Assert.Equal([KeyCode.A, KeyCode.PadLeft, KeyCode.LeftArrow], prefs.KeysFor(InputAction.SteerLeft));
        Assert.Equal([KeyCode.P, KeyCode.PadStart], prefs.KeysFor(InputAction.Pause));
        // LeftArrow is no action's own key, only an extra of SteerLeft, so nothing is swapped. It
        // replaces D on SteerRight, SteerLeft loses its extra, and SteerRight still has RightArrow
        // as its own extra.
        prefs.Bind(InputAction.SteerRight, KeyCode.LeftArrow);
        Assert.Equal([KeyCode.A, KeyCode.PadLeft], prefs.KeysFor(InputAction.SteerLeft));
        Assert.Equal([KeyCode.LeftArrow, KeyCode.PadRight, KeyCode.RightArrow], prefs.KeysFor(InputAction.SteerRight));
    }

    [Fact]
    public void The_file_keeps_every_choice_and_is_written_whole_in_the_config_folder()
    {
        using var world = new TestWorld();
        // Save takes no argument and writes the current preferences, so the changes have to be
        // made on this object.
        var prefs = UserPreferences.current;
        prefs.musicVolume = 30;
        prefs.effectsVolume = 0;
        prefs.Bind(InputAction.Pause, KeyCode.Tab);
        prefs.fullscreen = true;
        prefs.frameCap = FrameCap.Fps144;
        prefs.msaa = AntiAliasing.Off;
        prefs.lastRenderer = "llvmpipe (LLVM 19.1.7, 256 bits)";
        prefs.uiScale = 1.25f;
        prefs.colourBlindSafe = true;
        (prefs.windowWidth, prefs.windowHeight, prefs.windowX, prefs.windowY) = (1024, 768, 40, 50);
        Assert.True(PreferencesFile.Save());

        Assert.Equal(Path.Combine(world.dir, PreferencesFile.FileName), PreferencesFile.path);
        // The pattern would also match a temporary file left beside the finished one, so a single
        // match shows that the write cleaned up after itself.
        Assert.Equal([PreferencesFile.path], Directory.GetFiles(world.dir, "preferences*"));
        var text = PreferencesFile.ToJson(prefs);
        world.Restart();
        var read = PreferencesFile.Load();
        // A different object with the same text proves that the values came from the disk and not
        // from memory.
        Assert.NotSame(prefs, read);
        Assert.Equal(text, PreferencesFile.ToJson(read));
        Assert.DoesNotContain(world.log, l => l.level != Debug.Level.Info);
    }

    /// <summary>
    /// The rows go from text that is not JSON, through JSON that is not an object, to objects whose
    /// one value has the wrong type or an unknown name, and end with an empty file. One bad value
    /// is enough to treat the file as broken.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"musicVolume\": \"loud\"}")]
    [InlineData("{\"frameCap\": \"Fps9000\"}")]
    [InlineData("{\"msaa\": \"Sometimes\"}")]
    [InlineData("{\"msaa\": 4}")]
    [InlineData("")]
    public void A_broken_file_gives_the_defaults_and_one_warning(string text)
    {
        using var world = new TestWorld();
        File.WriteAllText(PreferencesFile.path, text);
        var prefs = PreferencesFile.Load();
        Assert.Equal(PreferencesFile.ToJson(new UserPreferences()), PreferencesFile.ToJson(prefs));
        Assert.Single(world.log, l => l.level == Debug.Level.Warning && l.line.Contains("preferences"));

        // The player's file is kept aside, and the next write does not take its place.
        Assert.True(PreferencesFile.Save());
        // The part of the name after ".bad-" varies, so the file is found by pattern; exactly one
        // copy must exist, with the player's text unchanged.
        var aside = Assert.Single(Directory.GetFiles(world.dir, PreferencesFile.FileName + ".bad-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Equal(PreferencesFile.ToJson(prefs), File.ReadAllText(PreferencesFile.path));
    }

    [Fact]
    public void No_file_gives_the_defaults_without_a_word()
    {
        using var world = new TestWorld();
        var prefs = PreferencesFile.Load();
        Assert.Equal(PreferencesFile.ToJson(new UserPreferences()), PreferencesFile.ToJson(prefs));
        // A missing file is the normal state of a first start, so unlike a broken one it must not
        // warn.
        Assert.DoesNotContain(world.log, l => l.level == Debug.Level.Warning);
    }

    [Fact]
    public void Values_out_of_range_come_back_into_it()
    {
        // These values have the right types and are only out of bounds or in conflict, so the file
        // is corrected and not rejected as broken.
        var prefs = PreferencesFile.Parse("""
            {"musicVolume": 400, "effectsVolume": -5, "uiScale": 9, "windowWidth": 10, "windowHeight": 10,
             "steerLeftKey": "D", "steerRightKey": "D", "pausePad": "A", "backKey": "PadA"}
            """);
        // Numbers move to the nearest limit: 400 becomes 100, -5 becomes 0 and a scale of 9
        // becomes 1.5.
        Assert.Equal((100, 0, 1.5f), (prefs.musicVolume, prefs.effectsVolume, prefs.uiScale));
        // A 10 by 10 window is dropped altogether and not enlarged, which leaves the size unset.
        Assert.Null(prefs.windowWidth);
        // D on both steering actions breaks the rule of one action per key, pausePad names a
        // keyboard key and backKey a pad button. Every action must therefore be back on its
        // default, on both sides.
        var defaults = new UserPreferences();
        foreach (var a in UserPreferences.Actions)
            foreach (var pad in new[] { false, true })
                Assert.Equal(defaults.Get(a, pad), prefs.Get(a, pad));
    }

    [Theory]
    // Files from before AUTO held true or false: true was everyone's default, false a player's choice.
    [InlineData("true", AntiAliasing.Auto)]
    [InlineData("false", AntiAliasing.Off)]
    [InlineData("\"On\"", AntiAliasing.On)]
    [InlineData("\"off\"", AntiAliasing.Off)]
    [InlineData("\"Auto\"", AntiAliasing.Auto)]
    public void Anti_aliasing_reads_both_the_old_true_or_false_and_the_named_choice(string value, AntiAliasing expected)
    {
        // With two dollar signs only the doubled braces insert a value. The value goes in as raw
        // JSON, which is why the rows with names carry their own quotes.
        var prefs = PreferencesFile.Parse($$"""{"musicVolume": 40, "msaa": {{value}}, "frameCap": "Fps120"}""");
        // The settings before and after msaa are checked too, since an old true or false must not
        // cost the player the rest of the file.
        Assert.Equal((expected, 40, FrameCap.Fps120), (prefs.msaa, prefs.musicVolume, prefs.frameCap));
        // Whatever form was read, the name is written: true goes back out as "Auto".
        Assert.Contains($"\"msaa\": \"{expected}\"", PreferencesFile.ToJson(prefs));
    }

    [Fact]
    public void A_file_of_the_old_form_loads_whole()
    {
        // The text leaves out the pad buttons, the window position and the last renderer; missing
        // entries must not make the file count as broken.
        using var world = new TestWorld();
        File.WriteAllText(PreferencesFile.path, """
            {
              "musicVolume": 70, "effectsVolume": 20, "steerLeftKey": "J", "steerRightKey": "L",
              "fullscreen": true, "frameCap": "VSync", "msaa": false, "uiScale": 1.25,
              "colourBlindSafe": true, "windowWidth": 1600, "windowHeight": 900
            }
            """);
        var prefs = PreferencesFile.Load();
        Assert.Equal((70, 20, KeyCode.J, KeyCode.L), (prefs.musicVolume, prefs.effectsVolume, prefs.steerLeftKey, prefs.steerRightKey));
        Assert.Equal((true, FrameCap.VSync, AntiAliasing.Off, 1.25f, true), (prefs.fullscreen, prefs.frameCap, prefs.msaa, prefs.uiScale, prefs.colourBlindSafe));
        Assert.Equal((1600, 900), (prefs.windowWidth, prefs.windowHeight));
        Assert.Null(prefs.lastRenderer);
        Assert.DoesNotContain(world.log, l => l.level == Debug.Level.Warning);
    }

    /// <summary>
    /// The last column has three outcomes, null meaning that Auto cannot decide before a renderer
    /// is known. Auto looks for the names of software rasterisers in any letter case and takes
    /// every other name, even "unknown", for a card. On and Off never look at the renderer.
    /// </summary>
    [Theory]
    [InlineData(AntiAliasing.Auto, "llvmpipe (LLVM 19.1.7, 256 bits)", false)]
    [InlineData(AntiAliasing.Auto, "softpipe", false)]
    [InlineData(AntiAliasing.Auto, "Mesa swrast", false)]
    [InlineData(AntiAliasing.Auto, "Software Rasterizer", false)]
    [InlineData(AntiAliasing.Auto, "LLVMPIPE", false)]
    [InlineData(AntiAliasing.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    // A card whose driver is built with LLVM is still a card.
    [InlineData(AntiAliasing.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49, 6.1.0)", true)]
    [InlineData(AntiAliasing.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(AntiAliasing.Auto, "unknown", true)]
    [InlineData(AntiAliasing.Auto, null, null)]
    [InlineData(AntiAliasing.On, "llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData(AntiAliasing.On, null, true)]
    [InlineData(AntiAliasing.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(AntiAliasing.Off, null, false)]
    public void Auto_multisamples_on_a_graphics_card_and_not_on_a_software_rasteriser(AntiAliasing choice, string? renderer, bool? multisamples) =>
        Assert.Equal(multisamples, choice.Multisamples(renderer));

    /// <summary>
    /// The columns are the setting, the XDG variable and the folder, where null stands for the
    /// default under the home folder. The setting is used exactly as given, while "citysmash" is
    /// added to the XDG folder. A relative XDG path is ignored, as in the third row.
    /// </summary>
    [Theory]
    [InlineData(null, "/home/x/.cfg", "/home/x/.cfg/citysmash")]
    [InlineData("/srv/cs-config", "/home/x/.cfg", "/srv/cs-config")]
    [InlineData(null, "relative/path", null)]
    public void On_linux_the_file_lives_under_the_xdg_config_folder_unless_a_setting_says_otherwise(string? setting, string xdg, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var host = new HeadlessHost(setup: () =>
        {
            // The replacement answers for one variable only, so the environment of the machine
            // running the test has no influence.
            Settings.environment = name => name == "XDG_CONFIG_HOME" ? xdg : null;
            Settings.Set("configDirectory", setting);
        });
        var home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "citysmash");
        Assert.Equal(expected ?? home, PreferencesFile.directory);
    }
}
