using CitySmash.Platform;

namespace CitySmash.Game.Services;

/// <summary>
/// The install-attribution and social SDKs the game starts at launch. The desktop build uses the
/// local stand-ins, which only note their calls; tests swap in fresh ones.
/// </summary>
public static class ServiceSdks
{
    private static readonly RuntimeLocal<IAttributionSdk> attributionSdk = new(static () => new LocalAttributionSdk());
    private static readonly RuntimeLocal<ISocialSdk> socialSdk = new(static () => new LocalSocialSdk());

    public static IAttributionSdk attribution
    {
        get => attributionSdk.Value;
        set => attributionSdk.Value = value;
    }

    public static ISocialSdk social
    {
        get => socialSdk.Value;
        set => socialSdk.Value = value;
    }
}
