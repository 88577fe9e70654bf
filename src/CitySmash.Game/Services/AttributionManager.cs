using CitySmash.Platform;

namespace CitySmash.Game.Services;

/// <summary>
/// Starts the install-attribution SDK once per process with the game's developer key and store id.
/// It survives scene changes; a copy in a reloaded scene removes itself.
/// </summary>
public sealed class AttributionManager : Behaviour
{
    public const string DevKeySetting = "attributionDevKey";
    public const string AppIdSetting = "applicationId";

    public static AttributionManager? instance
    {
        get => live.Value;
        set => live.Value = value;
    }

    private static readonly RuntimeLocal<AttributionManager?> live = new();

    /// <summary>The scene object that would receive the SDK's callbacks (scene data).</summary>
    public string callbackObjectName = "AttributionManager";

    public override void Start()
    {
        if (!ClaimOrLeave(live)) return;

        var devKey = Settings.Get(DevKeySetting, "");
        var sdk = ServiceSdks.attribution;
        sdk.SetDevKey(devKey);
        sdk.SetAppId(Settings.Get(AppIdSetting, ""));
        sdk.InitSDK(devKey, callbackObjectName);
    }
}
