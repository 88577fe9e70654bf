using System.Globalization;
using System.Text;
using CitySmash.Game.Services;
using CitySmash.Platform;

namespace CitySmash.Game.Save;

/// <summary>
/// Connects the game to the games service: signs the player in at start, fetches the cloud copy
/// of the save record once per install and merges it into the local one (keeping the run in
/// progress), uploads the record after every local save, and reports the best stage to the stage
/// ranking before showing it. Lives in the start scene and survives scene changes; a later copy
/// removes itself. Every answer of the service arrives on the main thread.
/// </summary>
public sealed class GPGSSystem : Behaviour
{
    /// <summary>The one saved game of a player.</summary>
    public const string SaveName = "save";

    public static GPGSSystem? instance
    {
        get => live.Value;
        set => live.Value = value;
    }

    private static readonly RuntimeLocal<GPGSSystem?> live = new();

    private static IGamesService Service => GamesService.Client;

    public override void Awake()
    {
        if (!ClaimOrLeave(live)) return;
        SaveManager.cloudSaveRequest = UploadAfterSave;

        if (Service.IsSignedIn) return;
        Service.Configure(new GamesServiceOptions(savedGames: true, debugLog: true));
        Service.Activate();
        Login(LoginCallback);
    }

    // The save manager asks through its hook; the live instance answers, as a call to it would.
    private static void UploadAfterSave()
    {
        if (LiveInstance.Is(instance)) instance!.RequestSaveGame();
    }

    /// <summary>Starts the service's sign-in unless the player is already signed in (then the callback is not called).</summary>
    public void Login(Action<bool> loginCallback)
    {
        if (Service.IsSignedIn) return;
        Service.SignIn(loginCallback);
    }

    public void LoginCallback(bool success)
    {
        if (!success) return;
        SaveManager.PlayerData.onlineId = Service.UserName;
        if (!SaveManager.PlayerData.isCloudLoad) RequestLoadGame();
    }

    public void LeaderboardLoginCallback(bool success)
    {
        if (!success) return;
        if (!SaveManager.PlayerData.isCloudLoad) RequestLoadGame();
        ShowLeaderboard();
    }

    /// <summary>Fetches the cloud record (signing in first when needed).</summary>
    public void RequestLoadGame()
    {
        if (Service.IsSignedIn)
            Service.OpenSavedGame(SaveName, SavedGameSource.ReadCacheOrNetwork, SavedGameConflictStrategy.UseLongestPlaytime, OnLoadCallback);
        else
            Login(LoginCallback);
    }

    public void OnLoadCallback(SavedGameStatus status, SavedGame? metaData)
    {
        if (status != SavedGameStatus.Success || metaData == null) return;
        Service.ReadSavedGame(metaData, OnGameLoad);
    }

    /// <summary>
    /// Merges a fetched record: everything comes from the cloud but the four fields of the run in
    /// progress, and car 0 stays owned. A cloud text that is not a record is kept aside in the data
    /// directory (as an unreadable local save is) and the local record stays, to go up at the next
    /// save; only when it cannot be kept does the fetch stay due for the next start. The merged
    /// record is written at the next save.
    /// </summary>
    public void OnGameLoad(SavedGameStatus status, byte[] bytes)
    {
        if (status != SavedGameStatus.Success) return;
        MainSave? record = null;
        if (bytes.Length > 0)
        {
            string reason;
            try
            {
                record = ClassPackager.GetClassFromStringOrNull<MainSave>(BytesToString(bytes));
                reason = "it holds no record";
            }
            catch (ClassPackagerException e)
            {
                reason = e.Message;
            }
            if (record == null && !KeepCloudTextAside(bytes, reason)) return;
        }

        if (record != null)
        {
            var local = SaveManager.PlayerData;
            int gameLevel = local.gameLevel;
            bool isAdWatched = local.isAdWatched;
            int myCar = local.myCar;
            long earnStars = local.earnStars;

            SaveManager.PlayerData = record;
            record.gameLevel = gameLevel;
            record.isAdWatched = isAdWatched;
            record.myCar = myCar;
            record.earnStars = earnStars;
            // A fetched record skips Init: an old or damaged cloud text with fewer than seven car
            // slots, or without the first car, would break the garage, so the slots are repaired here.
            record.cars = MainSave.GetValidArray<ObscuredBool>(record.cars, MainSave.CarCount, false);
            record.cars[0] = true;
        }
        SaveManager.PlayerData.isCloudLoad = true;
    }

    /// <summary>The prefix of a cloud text kept aside in the data directory; the UTC time follows.</summary>
    public const string CloudAsidePrefix = "CloudSave.bad-";

    /// <summary>Writes an unreadable cloud text to a file of its own in the data directory; false (logged) when it could not be kept.</summary>
    private static bool KeepCloudTextAside(byte[] bytes, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var dir = Application.persistentDataPath;
        try
        {
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, CloudAsidePrefix + stamp);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, CloudAsidePrefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture));
            using (var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            Debug.LogWarning($"the cloud save could not be read ({reason}); kept it as {Path.GetFileName(path)}, and the local record goes up at the next save");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"the cloud save could not be read ({reason}) nor kept aside ({e.GetType().Name}); it is fetched again at the next start");
            return false;
        }
    }

    /// <summary>Uploads the whole record, once the cloud copy has been fetched and while signed in.</summary>
    public void RequestSaveGame()
    {
        if (!SaveManager.PlayerData.isCloudLoad || !Service.IsSignedIn) return;
        Service.OpenSavedGame(SaveName, SavedGameSource.ReadCacheOrNetwork, SavedGameConflictStrategy.UseLongestPlaytime, RequestSaveGameCallback);
    }

    public void RequestSaveGameCallback(SavedGameStatus status, SavedGame? metaData)
    {
        if (status != SavedGameStatus.Success || metaData == null) return;
        var data = StringToBytes(ClassPackager.ClassToStringOrNull(SaveManager.PlayerData));
        Service.CommitSavedGame(metaData, SavedGameChange.None, data, OnGameSave);
    }

    public void OnGameSave(SavedGameStatus status, SavedGame? metaData) { }

    /// <summary>The leaderboard button: reports the best stage and shows the board, signing in first when needed.</summary>
    public void ShowLeaderboard()
    {
        if (Service.IsSignedIn) PushHighScore();
        else Login(LeaderboardLoginCallback);
    }

    public void PushHighScore()
    {
        long score = SaveManager.PlayerData.highScore;
        Service.ReportScore(score, GPGSIds.leaderboard_stage_ranking, ReportLeaderboardCallback);
    }

    /// <summary>The board opens whether the report was taken or not.</summary>
    public void ReportLeaderboardCallback(bool success) => Service.ShowLeaderboard();

    public static byte[] StringToBytes(string stringToConvert) => Encoding.UTF8.GetBytes(stringToConvert);

    public static string BytesToString(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
