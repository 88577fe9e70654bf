using CitySmash.Game.Save;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Save;

/// <summary>
/// A private data directory, the tests' own save password, a phone (not the editor) without
/// network, fresh save-manager statics and a record of the debug log; all undone on dispose.
/// </summary>
internal sealed class SaveSandbox : IDisposable
{
    public const string Password = "Test-pass#0123";

    public string dir { get; }
    public List<(Debug.Level level, string line)> log { get; } = new();
    public string savePath => Path.Combine(dir, SaveFileCodec.FileName);

    private readonly TextWriter? console;
    private readonly bool wasEditor = Application.isEditor;

    public SaveSandbox()
    {
        dir = Directory.CreateTempSubdirectory("citysmash-save-").FullName;
        Application.SetPersistentDataPath(dir);
        Settings.Set(SaveManager.PasswordSetting, Password);
        Application.isEditor = false;
        Application.SetInternetReachability(NetworkReachability.NotReachable);
        SaveManager.ResetForTests();
        console = Debug.console;
        Debug.console = null;
        Debug.logged += OnLogged;
    }

    private void OnLogged(Debug.Level level, string line) => log.Add((level, line));

    public string[] BadFiles() => Directory.GetFiles(dir, SaveFileCodec.FileName + ".bad-*");

    public void Dispose()
    {
        Debug.logged -= OnLogged;
        Debug.console = console;
        Application.isEditor = wasEditor;
        SaveManager.ResetForTests();
        Application.SetInternetReachability(null);
        Application.SetPersistentDataPath(null);
        Settings.ClearOverrides();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
