using DressUp.Engine.Di;
using PastelPaw.Monetization.Adapters.Admob;
using PastelPaw.Monetization.Adapters.Kidoz;
using PastelPaw.Monetization.Adapters.UnityAds;
using PastelPaw.Monetization.Ads;

namespace PastelPaw.Monetization.Shell;

/// <summary>Creates the ad network adapters of this build.</summary>
public static class AdsImplementations
{
    /// <summary>Three new adapters, each given the container: AdMob, Kidoz, UnityAds, in this order.</summary>
    public static IAdsImplementation[] Create(DiContainer container) =>
    [
        new AdmobImplementation(container),
        new KidozImplementation(container),
        new UnityAdsImplementation(container),
    ];
}
