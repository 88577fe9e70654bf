namespace CitySmash.Game.Services;

/// <summary>The install-attribution SDK: told the developer key and the store id, then started.</summary>
public interface IAttributionSdk
{
    void SetDevKey(string devKey);
    void SetAppId(string appId);

    /// <summary>Starts the SDK; its callbacks would go to the scene object of that name. No result is read.</summary>
    void InitSDK(string devKey, string callbackObjectName);
}
