using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Tests;

/// <summary>
/// A game of a test's own: a runtime entered for the test, a private data directory, the tests'
/// save password, a phone (not the editor) without network, the console quiet, the debug log and
/// the front end's sound calls recorded, and the game's scenes registered. <see cref="Restart"/> starts the game over on the same data directory, as a new process
/// would. Disposing ends the runtime and deletes the directory.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    public const string Password = "Test-pass#0123";

    public string dir { get; }
    public HeadlessHost host { get; private set; } = null!;
    public Runtime runtime => host.runtime;
    public List<(Debug.Level level, string line)> log { get; } = new();
    public List<string> sounds { get; } = new();
    public MainSave save => SaveManager.PlayerData;
    public string savePath => Path.Combine(dir, SaveFileCodec.FileName);

    private readonly Action? setup;
    private readonly Dictionary<string, string?> settings = new(StringComparer.Ordinal);

    /// <param name="scene">A scene to load at once.</param>
    /// <param name="setup">Runs in every start's runtime before its scene loads (a service, a setting).</param>
    public TestWorld(string? scene = null, Action? setup = null)
    {
        dir = Directory.CreateTempSubdirectory("citysmash-test-").FullName;
        this.setup = setup;
        Restart(scene);
    }

    /// <summary>A new runtime over the same data directory: every instance and value of the last one is gone.</summary>
    public HeadlessHost Restart(string? scene = null, Action? setup = null)
    {
        host?.Dispose();
        host = new HeadlessHost(setup: () =>
        {
            Application.SetPersistentDataPath(dir);
            Settings.Set(SaveManager.PasswordSetting, Password);
            Settings.Set("configDirectory", dir);
            Application.isEditor = false;
            Application.SetInternetReachability(NetworkReachability.NotReachable);
            Debug.console = null;
            Debug.logged += (level, line) => log.Add((level, line));
            FrontEndSounds.called += sounds.Add;
            GameScenes.Register();
            foreach (var (key, value) in settings) Settings.Set(key, value);
            this.setup?.Invoke();
            setup?.Invoke();
        });
        if (scene != null) host.LoadScene(scene);
        return host;
    }

    /// <summary>A setting of this game and of every later start of it (as if the settings file held it).</summary>
    public void Setting(string key, string? value)
    {
        settings[key] = value;
        Settings.Set(key, value);
    }

    /// <summary>The save file's record as the next start of the game would load it.</summary>
    public MainSave SavedRecord()
    {
        var record = SaveManager.ReadLocalFile();
        Assert.NotNull(record);
        return record!;
    }

    public string[] BadFiles() => Directory.GetFiles(dir, SaveFileCodec.FileName + ".bad-*");

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
