using System.Globalization;
using PastelPaw.Monetization.Ads;
using DressUp.Sdk.Ads.Google;

namespace PastelPaw.Monetization.Adapters.Admob;

/// <summary>
/// The AdMob rewarded unit. The reward counts when the SDK's reward report reaches the main thread
/// before the close report or at most 0.25 s of real time after it.
/// </summary>
public class AdmobReward : AdmobFullScreenUnit<GoogleRewardedAd>
{
    public const float LATE_REWARD_WAIT = AdUnitDelays.LATE_REWARD_WAIT;

    private Action<bool>? _onClose;

    public AdmobReward(AdsType adsType)
        : base(adsType)
    {
    }

    protected override string UnitName => "Admob - Reward";

    protected override string? AdUnitId => _mobileStoreConfig?.Admob_idReward;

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

    protected override void LoadSdkAd(string adUnitId, GoogleAdRequest request, Action<GoogleRewardedAd?, GoogleLoadError?> onLoaded) =>
        GoogleRewardedAd.Load(adUnitId, request, onLoaded);

    protected override void OnClosed() => DecideRewardAtClose(HandleOnClose);

    protected override void OnFailedToOpen(string message)
    {
        ScriptLog("OnFailedToOpen: " + message);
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

    private void HandleOnClose()
    {
        ScriptLog(string.Format(CultureInfo.InvariantCulture, "HandleOnClose: gain={0}", _isPlayerEarnReward));
        _isShowing = false;
        _onClose?.Invoke(_isPlayerEarnReward);
        DestroyAd();
        RequestNewAdAfter(NormalDelay);
    }
}
