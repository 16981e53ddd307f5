namespace DressUp.Engine.Platform;

/// <summary>What kind of internet reachability the device reports.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>Reports the device's internet reachability.</summary>
public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}
