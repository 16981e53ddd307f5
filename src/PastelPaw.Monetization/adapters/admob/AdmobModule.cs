/*
 * Presents AdMob to the adapter list as one shared instance, which creates the implementation and
 * supplies the delays that the AdMob units read back through Instance.
 */
using DressUp.Engine.Di;
using DressUp.Sdk.Ads.Common;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Adapters.Admob;

/// <summary>The Admob network in the adapters' list.</summary>
public sealed class AdmobModule : AdapterModule
{
    private AdmobModule()
    {
    }

    public static AdmobModule Instance { get; } = new();

    public override AdNetworkModule StandIn => AdNetworks.AdMob;

    public override string PriorityId => "admob";

    /// <summary>
    /// Built once with the instance. The extra height comes from the banner unit's own constant, so
    /// it cannot drift from what GetBannerSize adds.
    /// </summary>
    public override AdapterFaultAnswers FaultAnswers { get; } = new()
    {
        BannerShowCanFail = false,
        ShowFailureIsSilent = false,
        ReloadsAfterNoFill = true,
        BannerReloadsAfterFailedLoad = true,
        BannerExtraHeight = AdmobBanner.EXTRA_HEIGHT,
        InitFailureLine = null,
    };

    public override IAdsImplementation Create(DiContainer container) => new AdmobImplementation(container);

    public override AdUnitDelays Delays(MobileStoreConfig? config) => AdUnitDelays.Admob(config);
}
