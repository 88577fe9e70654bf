using CitySmash.Game.Save;
using CitySmash.Platform;

namespace CitySmash.Game.Services;

/// <summary>
/// The start scene's service objects: the cloud save and leaderboard, the social SDK starter and
/// the attribution SDK starter. Each keeps itself through scene changes, so building them again
/// with a reloaded start scene leaves one of each.
/// </summary>
public static class StartSceneServices
{
    /// <summary>Creates the three objects; call it from the start scene's builder, after the save manager.</summary>
    public static void Build()
    {
        new GameObject("GPGSSystem").AddComponent<GPGSSystem>();
        new GameObject("SocialManager").AddComponent<SocialManager>();
        new GameObject("AttributionManager").AddComponent<AttributionManager>();
    }
}
