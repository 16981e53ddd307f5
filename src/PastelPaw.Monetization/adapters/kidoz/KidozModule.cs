using DressUp.Engine.Di;
using DressUp.Sdk.Ads.Common;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Adapters.Kidoz;

/// <summary>The Kidoz network in the adapters' list.</summary>
public sealed class KidozModule : AdapterModule
{
    private KidozModule()
    {
    }

    public static KidozModule Instance { get; } = new();

    public override AdNetworkModule StandIn => AdNetworks.Kidoz;

    public override string PriorityId => "kidoz_standalone";

    public override AdapterFaultAnswers FaultAnswers { get; } = new()
    {
        BannerShowCanFail = true,
        // Kidoz reports nothing when it cannot show an ad: the ad never opens and never closes.
        ShowFailureIsSilent = true,
        // A no-offers answer is only logged: nothing reloads the unit.
        ReloadsAfterNoFill = false,
        BannerReloadsAfterFailedLoad = true,
        BannerExtraHeight = 0,
        InitFailureLine = "Kidoz Initialization Failed: ",
    };

    public override IAdsImplementation Create(DiContainer container) => new KidozImplementation(container);

    public override AdUnitDelays Delays(MobileStoreConfig? config) => AdUnitDelays.Kidoz(config);
}
