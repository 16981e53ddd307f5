using PastelPaw.Monetization.Ads;
using DressUp.Sdk.Ads.Google;

namespace PastelPaw.Monetization.Adapters.Admob;

/// <summary>
/// The AdMob rewarded unit. The reward counts when the SDK's reward report reaches the main thread
/// before the close report or at most 0.25 s of real time after it.
/// </summary>
public class AdmobReward : AdmobRewardedUnit<GoogleRewardedAd>
{
    public const float LATE_REWARD_WAIT = AdUnitDelays.LATE_REWARD_WAIT;

    public AdmobReward(AdsType adsType)
        : base(adsType)
    {
    }

    protected override string UnitName => "Admob - Reward";

    protected override string? AdUnitId => _mobileStoreConfig?.Admob_idReward;

    protected override void LoadSdkAd(string adUnitId, GoogleAdRequest request, Action<GoogleRewardedAd?, GoogleLoadError?> onLoaded) =>
        GoogleRewardedAd.Load(adUnitId, request, onLoaded);

    protected override void ShowSdkAd(GoogleRewardedAd ad, Action<GoogleReward> onReward) => ad.Show(onReward);

    protected override string FailedToOpenLine(string message) => "OnFailedToOpen: " + message;

    protected override void OnClosed() => DecideRewardAtClose(() => EndShowing("HandleOnClose"));
}
