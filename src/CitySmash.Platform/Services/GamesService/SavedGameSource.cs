namespace CitySmash.Platform;

/// <summary>Where a saved game is read from when it is opened.</summary>
public enum SavedGameSource
{
    ReadCacheOrNetwork,
    ReadNetworkOnly,
}
