namespace CitySmash.Game.Services;

/// <summary>
/// The desktop's social SDK: initialising succeeds at once (or fails, for tests) and activations
/// are only counted. It stays initialised for the whole process, as the real one does.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    private readonly List<SdkCall> calls = new();

    /// <summary>When false, <see cref="Init"/> still calls back but the SDK stays uninitialised.</summary>
    public bool initSucceeds { get; set; } = true;

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<SdkCall> Calls => calls;
    public int activations => calls.Count(c => c.name == nameof(ActivateApp));

    public void Init(Action onInitComplete, Action<bool> onGameShownChanged)
    {
        calls.Add(new SdkCall(nameof(Init)));
        if (initSucceeds) IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => calls.Add(new SdkCall(nameof(ActivateApp)));
}
