// Stand-in for the save record until the save branch lands; removed at that merge.
namespace CitySmash.Game.Save;

/// <summary>Temporary stand-in for the player save record.</summary>
public sealed class MainSave
{
    public int myCar;
    public long earnStars;
    public int gameLevel;
}

/// <summary>Temporary stand-in holding the process-wide save record.</summary>
public static class SaveManager
{
    public static MainSave PlayerData = new();
}
