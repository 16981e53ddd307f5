/*
 * Reduces the injected platform reachability state to a yes or no, without itself contacting a
 * server to confirm the connection works.
 */
using DressUp.Engine.Platform;

namespace PastelPaw.Monetization.Shell;

/// <summary>The connectivity probe: reads the platform's reachability on every call.</summary>
public class SignalService : ISignalService
{
    private readonly INetworkReachability _reachability;

    public SignalService(INetworkReachability reachability)
    {
        _reachability = reachability ?? throw new ArgumentNullException(nameof(reachability));
    }

    /// <summary>
    /// Either carrier data or a local network is enough; any other state gives false.
    /// </summary>
    public bool IsSignalExists => _reachability.Reachability is NetworkReachability.ReachableViaCarrierDataNetwork
        or NetworkReachability.ReachableViaLocalAreaNetwork;
}
