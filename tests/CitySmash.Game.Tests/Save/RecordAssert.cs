using CitySmash.Game.City;
using CitySmash.Game.Save;

namespace CitySmash.Game.Tests.Save;

/// <summary>Record equality by every field's plain value (their JSON forms).</summary>
internal static class RecordAssert
{
    public static void Equal(MainSave expected, MainSave actual) =>
        Assert.Equal(RecordJson.ToJson(expected), RecordJson.ToJson(actual));

    public static void Equal(MapData expected, MapData actual) =>
        Assert.Equal(RecordJson.ToJson(expected), RecordJson.ToJson(actual));

    /// <summary>The car slots of a repaired record: one per garage car, the given ones owned.</summary>
    public static bool[] Owning(params int[] owned)
    {
        var slots = new bool[MainSave.CarCount];
        foreach (var n in owned) slots[n] = true;
        return slots;
    }

    public static void IsRepairedNew(MainSave r)
    {
        Assert.Equal(0L, (long)r.stars);
        Assert.Equal(Owning(0), r.cars!.Select(c => (bool)c));
        Assert.Equal(1, (int)r.gameLevel);
        Assert.Equal(0L, (long)r.earnStars);
        Assert.Equal(0, (int)r.highScore);
        Assert.Equal("", (string?)r.onlineId);
    }
}
