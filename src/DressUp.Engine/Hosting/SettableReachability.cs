using DressUp.Engine.Platform;
namespace DressUp.Engine.Hosting;

/// <summary>Reachability the test sets; online (local network) by default. Readable from any thread.</summary>
public sealed class SettableReachability : INetworkReachability
{
    private volatile int _value = (int)NetworkReachability.ReachableViaLocalAreaNetwork;

    public NetworkReachability Reachability
    {
        get => (NetworkReachability)_value;
        set => _value = (int)value;
    }
}
