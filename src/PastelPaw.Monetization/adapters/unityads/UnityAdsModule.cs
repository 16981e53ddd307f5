using DressUp.Engine.Di;
using DressUp.Sdk.Ads.Common;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Adapters.UnityAds;

/// <summary>The UnityAds network in the adapters' list.</summary>
public sealed class UnityAdsModule : AdapterModule
{
    private UnityAdsModule()
    {
    }

    public static UnityAdsModule Instance { get; } = new();

    public override AdNetworkModule StandIn => AdNetworks.UnityAds;

    public override string PriorityId => "unityads_standalone";

    public override AdapterFaultAnswers FaultAnswers { get; } = new()
    {
        BannerShowCanFail = false,
        ShowFailureIsSilent = false,
        ReloadsAfterNoFill = true,
        // The banner view is loaded once; a failed load leaves the unit without a banner.
        BannerReloadsAfterFailedLoad = false,
        BannerExtraHeight = 0,
        InitFailureLine = "Unity Ads Initialization Failed: InternalError - ",
    };

    public override IAdsImplementation Create(DiContainer container) => new UnityAdsImplementation(container);

    public override AdUnitDelays Delays(MobileStoreConfig? config) => AdUnitDelays.UnityAds(config);
}
