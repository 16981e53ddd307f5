/*
 * Supplies the AdMob rewarded-interstitial pieces that the shared rewarded unit needs: the ad unit
 * id, the SDK's load and show calls, and the log texts. The base's Show hands its reward handler
 * to ShowSdkAd, and OnClosed ends the showing at once.
 */
using PastelPaw.Monetization.Ads;
using DressUp.Sdk.Ads.Google;

namespace PastelPaw.Monetization.Adapters.Admob;

/// <summary>The AdMob rewarded-interstitial unit: like the rewarded unit, but without grace for a late reward.</summary>
public class AdmobRewardedInterstitial : AdmobRewardedUnit<GoogleRewardedInterstitialAd>
{
    public AdmobRewardedInterstitial(AdsType adsType)
        : base(adsType)
    {
    }

    protected override string UnitName => "Admob - RewardedInterstitial";

    protected override string? AdUnitId => _mobileStoreConfig?.Admob_idRewardInterstitial;

    protected override void LoadSdkAd(string adUnitId, GoogleAdRequest request, Action<GoogleRewardedInterstitialAd?, GoogleLoadError?> onLoaded) =>
        GoogleRewardedInterstitialAd.Load(adUnitId, request, onLoaded);

    protected override void ShowSdkAd(GoogleRewardedInterstitialAd ad, Action<GoogleReward> onReward) => ad.Show(onReward);

    protected override string FailedToOpenLine(string message) => "OnFailedToOpen: '" + message + "'";

    /// <summary>
    /// The caller gets the reward flag as it stands now; a reward report that reaches the main
    /// thread later no longer changes the answer.
    /// </summary>
    protected override void OnClosed() => EndShowing("OnClosed");
}
