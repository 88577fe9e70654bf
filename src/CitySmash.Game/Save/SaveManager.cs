using CitySmash.Platform;

namespace CitySmash.Game.Save;

/// <summary>
/// Owns the player save record for the whole process: fixes the frame rate at 60, loads and
/// repairs the record once at the first start, and writes it back (and asks the cloud save to
/// upload it) whenever the game calls <see cref="SaveData"/>. Lives in the start scene and
/// survives every scene change; a later copy removes itself.
/// </summary>
public sealed class SaveManager : Behaviour
{
    /// <summary>The settings key of the save password.</summary>
    public const string PasswordSetting = "savePassword";

    private sealed class State
    {
        public MainSave playerData = new();
        public bool isLoaded;
        public bool demo;
        public Action? cloudSaveRequest;
        public string? writeRefusal;
    }

    private static readonly RuntimeLocal<State> state = new(static () => new State());

    /// <summary>
    /// The player save record of this game. Holds a new, unrepaired record until the first load, so
    /// a reader never meets an empty reference.
    /// </summary>
    public static MainSave PlayerData
    {
        get => state.Value.playerData;
        set => state.Value.playerData = value;
    }

    /// <summary>True once <see cref="LoadData"/> has run in this game.</summary>
    public static bool isLoaded
    {
        get => state.Value.isLoaded;
        set => state.Value.isLoaded = value;
    }

    /// <summary>A stage playing itself (a demo): its record is a stand-in and nothing is written.</summary>
    public static bool demo
    {
        get => state.Value.demo;
        set => state.Value.demo = value;
    }

    /// <summary>The one live save manager, or null.</summary>
    public static SaveManager? singletone
    {
        get => live.Value;
        set => live.Value = value;
    }

    private static readonly RuntimeLocal<SaveManager?> live = new();

    /// <summary>
    /// Called by <see cref="SaveData"/> after the local write when the device has any internet
    /// reachability; the cloud save sets it to its upload request. Null: no cloud upload.
    /// </summary>
    public static Action? cloudSaveRequest
    {
        get => state.Value.cloudSaveRequest;
        set => state.Value.cloudSaveRequest = value;
    }

    /// <summary>The local save file: the persistent data directory + "/" + "SaveManager.PlayerData".</summary>
    public static string SavePath => Application.persistentDataPath + "/" + SaveFileCodec.FileName;

    /// <summary>The shipped save password, or null when the setting is missing (the save verb reads the file with it too).</summary>
    public static string? SavePassword()
    {
        var p = Settings.Get(PasswordSetting);
        return string.IsNullOrEmpty(p) ? null : p;
    }

    public override void Awake()
    {
        // Every copy sets it, also one about to remove itself: the stage's motion is counted in frames.
        Application.targetFrameRate = 60;
        if (!ClaimOrLeave(live)) return;
        if (isLoaded) return;
        LoadData();
        isLoaded = true;
    }

    public override void OnDestroy()
    {
        if (singletone == this) singletone = null;
    }

    /// <summary>Loads the local file into <see cref="PlayerData"/> (a new record when there is none or it is unreadable) and repairs it.</summary>
    public static void LoadData()
    {
        state.Value.writeRefusal = null;
        SaveFileStore.CleanTemporaryFiles(SavePath);
        var record = ReadLocalFile() ?? new MainSave();
        PlayerData = record;
        record.Init();
    }

    /// <summary>Writes <see cref="PlayerData"/> to the local file, then, with internet reachability, asks the cloud save to upload it.</summary>
    public static void SaveData()
    {
        if (demo) return;
        WriteLocalFile(PlayerData, out _);
        if (Application.internetReachability != NetworkReachability.NotReachable) cloudSaveRequest?.Invoke();
    }

    /// <summary>
    /// Why the local file is not written in this game, or null: the file at start could not be
    /// read nor set aside, and a save would write over progress nobody has read.
    /// </summary>
    public static string? writeRefusal => state.Value.writeRefusal;

    /// <summary>
    /// The record of the local file; a new record when there is no file. A file that cannot be
    /// read (damaged, not a regular file, or not openable) is renamed aside, so the next save
    /// cannot overwrite the player's progress, and gives null; when it cannot even be renamed the
    /// game's saves are refused instead (<see cref="writeRefusal"/>).
    /// </summary>
    internal static MainSave? ReadLocalFile()
    {
        var path = SavePath;
        if (!SaveFileStore.Exists(path) && !Directory.Exists(path))
        {
            Debug.LogWarning($"no save file at {path}; starting with a new record");
            return new MainSave();
        }
        var password = SavePassword();
        if (password == null)
        {
            Debug.LogError($"the {PasswordSetting} setting is missing; the save file is left as it is and a new record is used");
            return null;
        }
        try
        {
            return SaveFileCodec.DecodeRecord(SaveFileStore.Read(path), password);
        }
        catch (SaveFileException e)
        {
            SetAside(path, e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damage but a file the game cannot open: the progress in it may be whole, so it is
            // kept out of the way of the next save like a damaged one.
            SetAside(path, $"it could not be opened: {e.GetType().Name}");
            return null;
        }
    }

    private static void SetAside(string path, string reason)
    {
        try
        {
            var aside = SaveFileStore.MoveAside(path, DateTime.UtcNow);
            Debug.LogError($"the save file could not be read ({reason}); kept it as {Path.GetFileName(aside)} and started a new record");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            state.Value.writeRefusal = $"the save file {path} could not be read at start nor set aside, so it is not written over";
            Debug.LogError($"the save file could not be read ({reason}) nor set aside ({e.GetType().Name}); "
                + "a new record is played and not saved, and the file is left as it is");
        }
    }

    /// <summary>Writes a record to the local file in one step; false (with a reason, also logged) when it could not. The save verb writes through it.</summary>
    public static bool WriteLocalFile(MainSave record, out string? error)
    {
        error = null;
        var password = SavePassword();
        if (writeRefusal != null)
            error = writeRefusal;
        else if (password == null)
            error = $"the {PasswordSetting} setting is missing";
        else
        {
            try
            {
                var text = SaveFileCodec.EncodeRecord(record, password);
                if (text.Length > SaveFileCodec.MaxFileLength) error = "the record is too large for a save file";
                else SaveFileStore.WriteAtomically(SavePath, text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"{e.GetType().Name}";
            }
        }
        if (error == null) return true;
        Debug.LogError($"the save file could not be written ({error}); the record stays in memory");
        return false;
    }

    /// <summary>
    /// Starts the local file over with a new record: the new file is written first and the old one
    /// set aside only then, so a failed write (a full disk) leaves the old file as it was. False
    /// (with a reason) when nothing changed; <paramref name="aside"/> is where the old file went.
    /// </summary>
    public static bool ResetLocalFile(out string? aside, out string? error)
    {
        aside = null;
        error = null;
        var password = SavePassword();
        if (password == null)
        {
            error = $"the {PasswordSetting} setting is missing";
            return false;
        }
        try
        {
            aside = SaveFileStore.ReplaceKeepingOld(SavePath, SaveFileCodec.EncodeRecord(new MainSave(), password), DateTime.UtcNow);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.GetType().Name;
            return false;
        }
    }

    /// <summary>
    /// The car to build for the stage: the equipped car, or car 0 when a damaged or edited record
    /// names no car of the garage.
    /// </summary>
    public static int EquippedCar(int carTemplateCount)
    {
        int car = PlayerData.myCar;
        return car >= 0 && car < carTemplateCount ? car : 0;
    }
}
