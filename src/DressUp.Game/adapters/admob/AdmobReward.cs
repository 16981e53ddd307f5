/*
 * Shows a rewarded ad and tells the caller through one bool whether the player earned the reward.
 * Show stores the callback and hands OnEarnedReward to the SDK; that report only sets
 * _isPlayerEarnReward, on the main thread. OnClosed then finishes through HandleOnClose, at once
 * if the flag is set, or after CorWaitEarnReward has given it time to arrive. The closed and the
 * failed path both report, destroy the ad and schedule the next load.
 */
using System.Collections;
using System.Globalization;
using DressUp.Engine;
using DressUp.Game.Ads;
using DressUp.Sdk.Ads.Google;

namespace DressUp.Game.Adapters.Admob;

/// <summary>
/// The AdMob rewarded unit. The reward counts when the SDK's reward report reaches the main thread
/// before the close report or at most 0.25 s of real time after it.
/// </summary>
public class AdmobReward : AdmobFullScreenUnit<GoogleRewardedAd>
{
    public const float LATE_REWARD_WAIT = 0.25f;

    private Action<bool>? _onClose;
    private bool _isPlayerEarnReward;
    private Coroutine? _waitEarnReward;

    public AdmobReward(AdsType adsType)
        : base(adsType)
    {
    }

    protected override string UnitName => "Admob - Reward";

    protected override string? AdUnitId => _mobileStoreConfig?.Admob_idReward;

    public void Show(Action<bool>? callOnClose)
    {
        if (!IsReadyToShow())
            return;
        ScriptLog("Show");
        // The flag keeps its value after a close, so without this reset an earlier reward would
        // count for this show too.
        _isPlayerEarnReward = false;
        _onClose = callOnClose;
        _ad!.Show(OnEarnedReward);
    }

    protected override void LoadSdkAd(string adUnitId, GoogleAdRequest request, Action<GoogleRewardedAd?, GoogleLoadError?> onLoaded) =>
        GoogleRewardedAd.Load(adUnitId, request, onLoaded);

    protected override void OnClosed()
    {
        ScriptLog("OnClosed: " + (_isPlayerEarnReward ? "gained" : "No reward! WAIT!"));
        if (_isPlayerEarnReward)
        {
            HandleOnClose();
            return;
        }

        // An older wait left running would call HandleOnClose as well as the new one.
        if (_waitEarnReward is not null)
            StopCoroutine(_waitEarnReward);
        _waitEarnReward = StartCoroutine(CorWaitEarnReward(LATE_REWARD_WAIT, HandleOnClose));
    }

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

    private IEnumerator CorWaitEarnReward(float maxTime, Action onEnd)
    {
        // A reward seen 0.1 s after the close ends the loop early and reports true; with none, the
        // loop ends at the first check at or past 0.25 s and reports false.
        double start = Engine.Engine.Current.Time.RealTimeExact;
        while (!_isPlayerEarnReward && Engine.Engine.Current.Time.RealTimeExact - start < maxTime)
            yield return null;
        ScriptLog(string.Format(CultureInfo.InvariantCulture, "Spend time: {0}", Engine.Engine.Current.Time.RealTimeExact - start));
        onEnd();
        _waitEarnReward = null;
    }

    private void HandleOnClose()
    {
        ScriptLog(string.Format(CultureInfo.InvariantCulture, "HandleOnClose: gain={0}", _isPlayerEarnReward));
        _isShowing = false;
        _onClose?.Invoke(_isPlayerEarnReward);
        DestroyAd();
        RequestNewAdAfter(NormalDelay);
    }
}
