using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Services;

public sealed class SettingsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Dictionary<string, string> environment = new();
    private readonly string dir = Directory.CreateTempSubdirectory("citysmash-settings-").FullName;
    private readonly List<string> warnings = new();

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
        File.WriteAllText(path, """{ "logHost": "file.example", "count": 3 }""");
        Settings.Load(path);
        Assert.Equal("file.example", Settings.Get("logHost"));
        Assert.Equal("3", Settings.Get("count"));

        environment["CITYSMASH_LOGHOST"] = "env.example";
        Assert.Equal("env.example", Settings.Get("logHost"));

        Settings.Set("logHost", null);
        Assert.Null(Settings.Get("logHost"));
        Assert.Empty(warnings);
    }
}
