using System.Reflection;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>The menu's leaderboard button: shows the games service's stage ranking.</summary>
public sealed class RankButton : Behaviour
{
    private const string GamesServiceTypeName = "CitySmash.Game.Save.GPGSSystem";

    public void RankButtonPressed()
    {
        // Found by name: a build without the games service keeps a button that does nothing.
        var type = typeof(RankButton).Assembly.GetType(GamesServiceTypeName);
        if (type?.GetField("instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is not Component service
            || !LiveInstance.Is(service)) return;
        type.GetMethod("ShowLeaderboard", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.Invoke(service, null);
    }
}
