using System.Globalization;
using PastelPaw.Monetization.Ads;
using DressUp.Sdk.Ads.Google;

namespace PastelPaw.Monetization.Adapters.Admob;

/// <summary>The AdMob rewarded-interstitial unit: like the rewarded unit, but without grace for a late reward.</summary>
public class AdmobRewardedInterstitial : AdmobFullScreenUnit<GoogleRewardedInterstitialAd>
{
    private Action<bool>? _onClose;

    public AdmobRewardedInterstitial(AdsType adsType)
        : base(adsType)
    {
    }

    protected override string UnitName => "Admob - RewardedInterstitial";

    protected override string? AdUnitId => _mobileStoreConfig?.Admob_idRewardInterstitial;

    public void Show(Action<bool>? callOnClose)
    {
        if (!IsReadyToShow())
        {
            return;
        }

        ScriptLog("Show");
        _isPlayerEarnReward = false;
        _onClose = callOnClose;
        _ad!.Show(OnEarnedReward);
    }

    protected override void LoadSdkAd(string adUnitId, GoogleAdRequest request, Action<GoogleRewardedInterstitialAd?, GoogleLoadError?> onLoaded) =>
        GoogleRewardedInterstitialAd.Load(adUnitId, request, onLoaded);

    protected override void OnClosed()
    {
        ScriptLog(string.Format(CultureInfo.InvariantCulture, "OnClosed: gain={0}", _isPlayerEarnReward));
        _isShowing = false;
        _onClose?.Invoke(_isPlayerEarnReward);
        DestroyAd();
        RequestNewAdAfter(NormalDelay);
    }

    protected override void OnFailedToOpen(string message)
    {
        ScriptLog("OnFailedToOpen: '" + message + "'");
        _isShowing = false;
        _onClose?.Invoke(false);
        DestroyAd();
        RequestNewAdAfter(ErrorDelay);
    }

    private void OnEarnedReward(GoogleReward reward) => CallInMainThread(() =>
    {
        ScriptLog("OnEarnedReward ");
        _isPlayerEarnReward = true;
    });
}
