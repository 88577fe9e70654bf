using CitySmash.Platform;

namespace CitySmash.Game.Services;

/// <summary>
/// Starts the social SDK once per process and logs an app activation with it. It survives scene
/// changes; a copy in a reloaded scene removes itself without logging again.
/// </summary>
public sealed class SocialManager : Behaviour
{
    public static SocialManager? instance
    {
        get => live.Value;
        set => live.Value = value;
    }

    private static readonly RuntimeLocal<SocialManager?> live = new();

    public override void Awake()
    {
        if (!ClaimOrLeave(live)) return;

        var sdk = ServiceSdks.social;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        sdk.Init(InitCallback, OnGameShownChanged);
    }

    public void InitCallback()
    {
        var sdk = ServiceSdks.social;
        if (sdk.IsInitialized) sdk.ActivateApp();
    }

    // The SDK tells when it hides or shows the game; the game has nothing to pause for it.
    private static void OnGameShownChanged(bool isGameShown) { }
}
