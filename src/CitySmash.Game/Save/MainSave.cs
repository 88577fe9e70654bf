using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.Save;

/// <summary>
/// The player save record: all of the player's progress and settings, held once per process in
/// <see cref="SaveManager.PlayerData"/>. Every value is held through an obscured wrapper; readers
/// and writers see plain values.
/// </summary>
/// <remarks>
/// The field order is the order of the local file's JSON members and of the packed text, so it
/// must not change.
/// </remarks>
public sealed class MainSave
{
    /// <summary>Number of cars in the garage, and so of owned-car slots in a repaired record.</summary>
    public static int CarCount => CarTuning.cars.Length;

    /// <summary>Stars shown at every start in developer mode, for trying the garage.</summary>
    public const long EditorStars = 10000;

    public ObscuredLong stars = 0;
    /// <summary>Owned cars by car number; absent in a new record until <see cref="Init"/>.</summary>
    public ObscuredBool[]? cars;
    public ObscuredInt myCar = 0;
    public ObscuredLong earnStars = 0;
    public ObscuredInt gameLevel = 0;
    public ObscuredInt highScore = 0;
    public ObscuredBool bgmMute = false;
    public ObscuredBool sfxMute = false;
    public ObscuredString onlineId = "";
    public ObscuredBool isAdWatched = false;
    public ObscuredBool isTutorialWatched = false;
    public ObscuredBool isCloudLoad = false;

    /// <summary>
    /// Repairs a record after loading: drops the stars of an unfinished run, puts the player at
    /// stage 1 and makes sure the garage has every car slot, with car 0 owned.
    /// </summary>
    public void Init()
    {
        earnStars = 0;
        gameLevel = 1;
        cars = GetValidArray<ObscuredBool>(cars, CarCount, false);
        if (Application.isEditor) stars = EditorStars;
        cars[0] = true;
    }

    /// <summary>
    /// An array of at least <paramref name="length"/> elements: the loaded array itself when it
    /// is long enough (a longer one is not cut), else its elements followed by
    /// <paramref name="defaultValue"/>.
    /// </summary>
    public static T[] GetValidArray<T>(T[]? loadedArray, int length, T defaultValue)
    {
        var fresh = new T[length];
        Array.Fill(fresh, defaultValue);
        if (loadedArray == null) return fresh;
        if (loadedArray.Length >= length) return loadedArray;
        if (loadedArray.Length == 0) return fresh;
        Array.Copy(loadedArray, fresh, loadedArray.Length);
        return fresh;
    }
}
