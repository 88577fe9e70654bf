namespace CitySmash.Game.Services;

/// <summary>The desktop's attribution SDK: there are no store installs to attribute, so it only notes its calls.</summary>
public sealed class LocalAttributionSdk : IAttributionSdk
{
    private readonly List<SdkCall> calls = new();

    public IReadOnlyList<SdkCall> Calls => calls;

    public void SetDevKey(string devKey) => calls.Add(new SdkCall(nameof(SetDevKey), devKey));
    public void SetAppId(string appId) => calls.Add(new SdkCall(nameof(SetAppId), appId));
    public void InitSDK(string devKey, string callbackObjectName) => calls.Add(new SdkCall(nameof(InitSDK), devKey, callbackObjectName));
}
