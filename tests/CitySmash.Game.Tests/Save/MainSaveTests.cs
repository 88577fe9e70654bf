/*
 * Checks what MainSave.Init does to a record after loading: it fills up the car slots, makes car
 * zero owned, clears the unfinished run and leaves the other fields alone, except that the editor
 * gets a fixed star count. xUnit creates the class anew for each test case, so each has its own
 * host, which Dispose takes down afterwards.
 */
using CitySmash.Game.Save;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Save;

public sealed class MainSaveTests : IDisposable
{
    // Packing reads the running game's switches (developer mode), so each test has a world.
    private readonly HeadlessHost world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Pairs of loaded and expected slots. For example, false, true, true becomes true, true, true,
    /// followed by false up to CarCount: car zero is granted and the missing slots are added
    /// unowned.
    /// </summary>
    public static TheoryData<bool[]?, bool[]> CarsRepairs => new()
    {
        { null, RecordAssert.Owning(0) },
        { [], RecordAssert.Owning(0) },
        { [false, true, true], RecordAssert.Owning(0, 1, 2) },
        { Enumerable.Range(0, MainSave.CarCount).Select(n => n == MainSave.CarCount - 1).ToArray(), RecordAssert.Owning(0, MainSave.CarCount - 1) },
        // A longer list (a newer game's) is kept whole.
        { Enumerable.Range(0, MainSave.CarCount + 2).Select(n => n == MainSave.CarCount + 1).ToArray(),
          Enumerable.Range(0, MainSave.CarCount + 2).Select(n => n == 0 || n == MainSave.CarCount + 1).ToArray() },
    };

    [Theory]
    [MemberData(nameof(CarsRepairs))]
    public void InitGivesEveryCarSlotAndOwnsCarZero(bool[]? loaded, bool[] expected)
    {
        var r = new MainSave { cars = loaded?.Select(b => (ObscuredBool)b).ToArray() };
        // Kept before Init, which puts a new array in r.cars when the loaded one is null or too
        // short.
        var before = r.cars;
        r.Init();
        Assert.Equal(expected, r.cars!.Select(c => (bool)c));
        // An array that is long enough is kept (and not cut), never copied.
        Assert.Equal(loaded != null && loaded.Length >= MainSave.CarCount, ReferenceEquals(before, r.cars));
    }

    [Fact]
    public void InitDropsTheUnfinishedRunAndKeepsTheRest()
    {
        using var _ = new TestWorld();
        var r = new MainSave
        {
            stars = 42, earnStars = 12, gameLevel = 5, myCar = 9, highScore = 17,
            bgmMute = true, onlineId = "p", isAdWatched = true, isTutorialWatched = true, isCloudLoad = true,
        };
        r.Init();
        // The run's 12 earned stars go to 0 and level 5 returns to 1, the first level.
        Assert.Equal((0L, 1), ((long)r.earnStars, (int)r.gameLevel));
        Assert.Equal((42L, 9, 17, true, false), ((long)r.stars, (int)r.myCar, (int)r.highScore, (bool)r.bgmMute, (bool)r.sfxMute));
        Assert.Equal(("p", true, true, true), ((string?)r.onlineId, (bool)r.isAdWatched, (bool)r.isTutorialWatched, (bool)r.isCloudLoad));
    }

    [Theory]
    [InlineData(true, 10000L)]
    [InlineData(false, 42L)]
    public void TheEditorShowsTenThousandStarsAtEveryLoad(bool editor, long shown)
    {
        using var _ = new TestWorld();
        // Must be set before Init, which reads it: in the editor the stored 42 becomes 10000,
        // elsewhere it stays 42.
        Application.isEditor = editor;
        var r = new MainSave { stars = 42 };
        r.Init();
        Assert.Equal(shown, (long)r.stars);
    }
}
