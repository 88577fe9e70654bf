using CitySmash.Game.Audio;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.UI;

/// <summary>
/// A private data directory and save password, a phone without network, fresh process-wide
/// instances, the start scene and a stage scene registered, and a record of the sound calls; all
/// undone on dispose. <see cref="Restart"/> starts the game over on the same data directory.
/// </summary>
internal sealed class FrontEndSandbox : IDisposable
{
    public const string Password = "Front-end#4321";

    public string dir { get; }
    public List<string> sounds { get; } = new();
    public HeadlessHost host { get; private set; } = null!;
    public Runtime runtime => host.runtime;
    public MainSave save => SaveManager.PlayerData;
    public string savePath => Path.Combine(dir, SaveFileCodec.FileName);

    private readonly TextWriter? console;
    private readonly bool wasEditor = Application.isEditor;

    public FrontEndSandbox()
    {
        dir = Directory.CreateTempSubdirectory("citysmash-ui-").FullName;
        Application.SetPersistentDataPath(dir);
        Settings.Set(SaveManager.PasswordSetting, Password);
        Application.isEditor = false;
        Application.SetInternetReachability(NetworkReachability.NotReachable);
        console = Debug.console;
        Debug.console = null;
        FrontEndSounds.called += sounds.Add;
        StartScene.Register();
        TestStage.Register();
        Restart();
    }

    /// <summary>A new runtime on an empty scene, with the process-wide state forgotten (as a new process would).</summary>
    public HeadlessHost Restart(string? scene = null)
    {
        SaveManager.ResetForTests();
        TransitionManager.instance = null;
        EffectSoundManager.instance = null;
        GPGSSystem.instance = null;
        GamesService.Reset();
        PopupManager.instance = null;
        EndUISystem.instance = null;
        host = new HeadlessHost();
        if (scene != null) host.LoadScene(scene);
        return host;
    }

    /// <summary>The save file's record as the next start of the game would load it.</summary>
    public MainSave SavedRecord()
    {
        var record = SaveManager.ReadLocalFile();
        Assert.NotNull(record);
        return record!;
    }

    public void Dispose()
    {
        FrontEndSounds.called -= sounds.Add;
        Debug.console = console;
        Application.isEditor = wasEditor;
        SaveManager.ResetForTests();
        TransitionManager.instance = null;
        EffectSoundManager.instance = null;
        GPGSSystem.instance = null;
        GamesService.Reset();
        Application.SetInternetReachability(null);
        Application.SetPersistentDataPath(null);
        Settings.ClearOverrides();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The stage scene as the game builds it, with the front end's part (the end screen) added.</summary>
internal static class TestStage
{
    public static void Register()
    {
        GameScenes.Register();
        SampleScene.withAutopilot = false;
        SceneManager.RegisterScene(SceneNames.Stage, () =>
        {
            SampleScene.Build();
            StageFrontEnd.Build();
        });
    }
}
