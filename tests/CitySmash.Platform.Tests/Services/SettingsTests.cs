/*
 * Checks how settings are read from a JSON file, overridden by the environment and by values set
 * in code, and how bad input falls back to defaults with a warning. Each test writes a file into
 * its own temporary folder, calls Settings.Load, then reads back through Settings.Get or
 * Application.persistentDataPath. Settings and Debug are static, so the constructor points their
 * hooks at this instance's dictionary and warning list before a test loads anything.
 */
using CitySmash.Platform;
using CsCheck;

namespace CitySmash.Platform.Tests.Services;

public sealed class SettingsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Dictionary<string, string> environment = new();
    private readonly string dir = Directory.CreateTempSubdirectory("citysmash-settings-").FullName;
    private readonly List<string> warnings = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so the fields start fresh. A name missing
    /// from the dictionary gives null, which Settings takes as not set.
    /// </summary>
    public SettingsTests()
    {
        Debug.console = null;
        Debug.logged += Listen;
        Settings.environment = name => environment.GetValueOrDefault(name);
    }

    private void Listen(Debug.Level level, string message)
    {
        if (level == Debug.Level.Warning) warnings.Add(message);
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Null stands for no file at all; the third text is valid JSON, but an array and not an
    /// object. The count of one also covers the Get calls, which must not warn again.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_missing_or_malformed_file_leaves_defaults_with_one_warning_naming_it(string? text)
    {
        var path = Path.Combine(dir, "citysmash.settings.json");
        if (text != null) File.WriteAllText(path, text);

        Settings.Load(path);

        Assert.Null(Settings.Get("logHost"));
        Assert.Equal("fallback", Settings.Get("logHost", "fallback"));
        var warning = Assert.Single(warnings);
        Assert.Contains(path, warning);
    }

    [Fact]
    public void The_environment_overrides_the_file_and_a_test_value_overrides_both()
    {
        var path = Path.Combine(dir, "citysmash.settings.json");
        File.WriteAllText(path, """{ "logHost": "file.example", "count": "3" }""");
        Settings.Load(path);
        Assert.Equal("file.example", Settings.Get("logHost"));
        Assert.Equal("3", Settings.Get("count"));

        environment["CITYSMASH_LOGHOST"] = "env.example";
        Assert.Equal("env.example", Settings.Get("logHost"));

        // A null set in code still counts as a value: it hides both env.example and file.example
        // instead of uncovering them.
        Settings.Set("logHost", null);
        Assert.Null(Settings.Get("logHost"));
        Assert.Empty(warnings);
    }

    public static TheoryData<string, string> BadValues => new()
    {
        { "\"savePassword\": null", "savePassword" },
        { "\"savePassword\": 5", "savePassword" },
        { "\"savePassword\": true", "savePassword" },
        { "\"savePassword\": { \"a\": \"b\" }", "savePassword" },
        { "\"savePassword\": [\"x\"]", "savePassword" },
        { "\"savePassword\": \"pass\\ud800word\"", "savePassword" },
        { "\"savePassword\": \"\\udfff\"", "savePassword" },
        { "\"dataDirectory\": \"/tmp/a\\u0000b\"", "dataDirectory" },
        { "\"save\\ud800Password\": \"x\"", "save\\ud800Password" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_gives_one_warning_naming_the_file_and_key_and_keeps_that_keys_default(string member, string key)
    {
        var path = Path.Combine(dir, "citysmash.settings.json");
        File.WriteAllText(path, "{ \"logHost\": \"file.example\", " + member + " }");

        Settings.Load(path);

        Assert.Null(Settings.Get("savePassword"));
        Assert.Null(Settings.Get("dataDirectory"));
        Assert.Equal("file.example", Settings.Get("logHost"));
        var warning = Assert.Single(warnings);
        Assert.Contains(path, warning);
        Assert.Contains($"\"{key}\"", warning);
        // The game still finds its folder: the default one.
        Application.SetPersistentDataPath(null);
        Assert.True(Path.IsPathRooted(Application.persistentDataPath));
    }

    [Theory]
    [InlineData("data", "data")]
    [InlineData("../elsewhere/data", "elsewhere/data")]
    [InlineData("./", "")]
    public void A_relative_data_directory_in_the_file_is_taken_from_the_files_folder(string value, string expected)
    {
        var path = Path.Combine(dir, "game", "citysmash.settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{ \"dataDirectory\": \"" + value + "\" }");
        Settings.Load(path);
        Application.SetPersistentDataPath(null);

        // With the file in dir/game, "../elsewhere/data" becomes dir/elsewhere/data, while "data"
        // becomes dir/game/data. Both sides are trimmed because "./" can leave a trailing
        // separator.
        var want = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(dir, expected.StartsWith("elsewhere") ? "" : "game", expected)));
        Assert.Equal(want, Path.TrimEndingDirectorySeparator(Application.persistentDataPath));
        Assert.Empty(warnings);

        // From the environment it is the current folder's, as any command-line path is.
        environment["CITYSMASH_DATADIRECTORY"] = "from-env";
        Application.SetPersistentDataPath(null);
        Assert.Equal(Path.GetFullPath("from-env"), Application.persistentDataPath);
    }

    /// <summary>
    /// A plain open of a named pipe for reading blocks until something opens it for writing, and
    /// here nothing does.
    /// </summary>
    [Fact]
    public void A_fifo_in_place_of_the_file_is_refused_without_waiting()
    {
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(dir, "citysmash.settings.json");
        using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();
        // Runs on this thread: a hang would stop the suite, and a refusal comes at once.
        Settings.Load(path);
        Assert.Contains(path, Assert.Single(warnings));
    }

    private static readonly string[] pieces =
    [
        "{", "}", "[", "]", "\"", ":", ",", " ", "\\", "\\ud800", "\\udc00", "\\ud83d\\ude00", "\\u0000", "\\n",
        "null", "true", "12", "-1e400", "savePassword", "dataDirectory", "logHost", "é", "\uFFFD",
    ];

    [Fact]
    public void Any_settings_text_loads_with_warnings_naming_the_file_and_never_throws()
    {
        var path = Path.Combine(dir, "citysmash.settings.json");
        var member = Gen.Select(Gen.OneOf(pieces).Array[0, 4], Gen.OneOf(pieces).Array[0, 4], Gen.Bool)
            .Select((k, v, quoted) => "\"" + string.Concat(k) + "\":" + (quoted ? "\"" + string.Concat(v) + "\"" : string.Concat(v)));
        // About four texts in five are shaped like an object, so that many get past the parser to
        // the checks on single values; the rest are loose fragments.
        var text = Gen.Frequency(
            (4, member.Array[0, 5].Select(m => "{" + string.Join(",", m) + "}")),
            (1, Gen.OneOf(pieces).Array[0, 20].Select(string.Concat)));
        // One thread, since the samples share the same file, warning list and static settings.
        text.Sample(t =>
        {
            warnings.Clear();
            File.WriteAllText(path, t);
            Settings.Load(path);
            Assert.All(warnings, w => Assert.Contains(path, w));
            foreach (var key in new[] { "savePassword", "dataDirectory", "logHost" })
            {
                var v = Settings.Get(key);
                if (v == null) continue;
                Assert.DoesNotContain('\0', v);
                // Three bytes per UTF-16 unit is the most UTF-8 needs, so the buffer can't run
                // short and a result other than Done means a lone surrogate. Replacement is off
                // because it would hide one.
                Assert.True(System.Text.Unicode.Utf8.FromUtf16(v, new byte[v.Length * 3], out _, out _, replaceInvalidSequences: false)
                    == System.Buffers.OperationStatus.Done, "a value that is not Unicode text got through");
            }
            Application.SetPersistentDataPath(null);
            Assert.True(Path.IsPathRooted(Application.persistentDataPath));
        }, iter: 1500, threads: 1);
    }
}
