namespace CitySmash.Game.Services;

/// <summary>
/// The install-attribution and social SDKs the game starts at launch. The desktop build uses the
/// local stand-ins, which only note their calls; tests swap in fresh ones.
/// </summary>
public static class ServiceSdks
{
    public static IAttributionSdk attribution { get; set; } = new LocalAttributionSdk();
    public static ISocialSdk social { get; set; } = new LocalSocialSdk();
}
