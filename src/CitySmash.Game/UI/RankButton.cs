using CitySmash.Game.Save;
using CitySmash.Game.Services;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>The menu's leaderboard button: shows the games service's stage ranking.</summary>
public sealed class RankButton : Behaviour
{
    public void RankButtonPressed()
    {
        var service = GPGSSystem.instance;
        if (LiveInstance.Is(service)) service!.ShowLeaderboard();
    }
}
