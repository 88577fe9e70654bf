namespace CitySmash.Game.Services;

/// <summary>The social SDK: started once per process, then told of each app activation.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> is called once that ends.</summary>
    void Init(Action onInitComplete, Action<bool> onGameShownChanged);

    void ActivateApp();
}
