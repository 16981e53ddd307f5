/*
 * Supplies the interstitial's log name, its identifier and the SDK calls that load and show it;
 * the base classes drive loading, events and reloading.
 */
using PastelPaw.Monetization.Ads;
using DressUp.Sdk.Ads.Google;

namespace PastelPaw.Monetization.Adapters.Admob;

/// <summary>The AdMob interstitial unit.</summary>
public class AdmobInterstitial : AdmobUnrewardedUnit<GoogleInterstitialAd>
{
    public AdmobInterstitial(AdsType adsType)
        : base(adsType)
    {
    }

    protected override string UnitName => "Admob - Interstitial";

    /// <summary>
    /// Null until Init has read the store settings; LoadAd in the base turns null into an empty
    /// string.
    /// </summary>
    protected override string? AdUnitId => _mobileStoreConfig?.Admob_idInterstitial;

    protected override void ShowSdkAd(GoogleInterstitialAd ad) => ad.Show();

    protected override void LoadSdkAd(string adUnitId, GoogleAdRequest request, Action<GoogleInterstitialAd?, GoogleLoadError?> onLoaded) =>
        GoogleInterstitialAd.Load(adUnitId, request, onLoaded);
}
