namespace CitySmash.Platform;

/// <summary>The device's internet reachability.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
