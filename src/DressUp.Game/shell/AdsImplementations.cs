using DressUp.Engine.Di;
using DressUp.Game.Adapters.Admob;
using DressUp.Game.Adapters.Kidoz;
using DressUp.Game.Adapters.UnityAds;
using DressUp.Game.Ads;

namespace DressUp.Game.Shell;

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
