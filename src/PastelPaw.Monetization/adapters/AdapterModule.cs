using DressUp.Engine.Di;
using DressUp.Sdk.Ads.Common;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Adapters;

/// <summary>
/// How an adapter meets the troubles of its network where the networks differ. Each answer is a rule the adapter
/// keeps; the fault table of the adapters holds every network to its own answers.
/// </summary>
public sealed record AdapterFaultAnswers
{
    /// <summary>A loaded banner can fail to show, and the SDK says so.</summary>
    public required bool BannerShowCanFail { get; init; }

    /// <summary>The SDK reports nothing when a full-screen ad cannot be shown: only the service's emergency tap ends it.</summary>
    public required bool ShowFailureIsSilent { get; init; }

    /// <summary>After a no-fill answer the unit loads again after the error delay; otherwise it stays without an ad.</summary>
    public required bool ReloadsAfterNoFill { get; init; }

    /// <summary>After a failed or empty banner load the banner loads again; otherwise it stays without one.</summary>
    public required bool BannerReloadsAfterFailedLoad { get; init; }

    /// <summary>Pixels the adapter adds to the height of the SDK's banner in the size it reports.</summary>
    public required float BannerExtraHeight { get; init; }

    /// <summary>The start of the information line a failed SDK start writes before the failure's message; null when it writes none.</summary>
    public required string? InitFailureLine { get; init; }
}

/// <summary>
/// One ad network on the adapters' side, everything the service's composition knows of it: the stand-in it talks
/// to, its key in the priority file, how its adapter is made, its units' timings and its answers to the network's
/// troubles. The modules of a build are listed once, in <see cref="AdsImplementations.Modules"/>.
/// </summary>
public abstract class AdapterModule
{
    /// <summary>The network's SDK stand-in.</summary>
    public abstract AdNetworkModule StandIn { get; }

    /// <summary>The adapter's key in the priority file, the <see cref="IAdsImplementation.PriorityId"/> of what <see cref="Create"/> makes.</summary>
    public abstract string PriorityId { get; }

    /// <summary>How the adapter meets its network's troubles.</summary>
    public abstract AdapterFaultAnswers FaultAnswers { get; }

    /// <summary>A new adapter of the network, built with <paramref name="container"/>.</summary>
    public abstract IAdsImplementation Create(DiContainer container);

    /// <summary>The timings of the network's units under <paramref name="config"/> (the defaults without one).</summary>
    public abstract AdUnitDelays Delays(MobileStoreConfig? config);

    public override string ToString() => StandIn.DisplayName;
}
