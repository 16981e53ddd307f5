/*
 * Runs a rewarded showing and turns its completion state into the caller's yes or no. Show keeps
 * the callback and asks the SDK to show; OnClosed answers with the result, CallCloseAfterFailure
 * with false.
 */
using System.Globalization;
using PastelPaw.Monetization.Ads;
using DressUp.Sdk.Ads.UnityAds;

namespace PastelPaw.Monetization.Adapters.UnityAds;

/// <summary>The UnityAds rewarded unit: the reward is earned when the showing completes, not when it is skipped.</summary>
public class UnityAdsReward : UnityAdsFullScreenUnit
{
    private Action<bool>? _callOnClose;

    public UnityAdsReward(AdsType adsType)
        : base(adsType)
    {
    }

    protected override string UnitName => "UnityAds - Reward";

    protected override string? PlacementId => _mobileStoreConfig?.UnityAds_idReward;

    /// <summary>
    /// Needs a loaded placement: otherwise it returns without calling callOnClose, so a caller must
    /// check readiness first.
    /// </summary>
    public void Show(Action<bool>? callOnClose)
    {
        if (!_isLoaded)
        {
            return;
        }

        ShowPlacement();
        _callOnClose = callOnClose;
        AskSdkToShow();
    }

    protected override void CallCloseAfterFailure() => _callOnClose?.Invoke(false);

    protected override void OnClosed(UnityAdsShowCompletionState state)
    {
        // Only COMPLETED earns the reward; a skipped showing, like every other state, gives false.
        bool gained = state == UnityAdsShowCompletionState.COMPLETED;
        ScriptLog(string.Format(CultureInfo.InvariantCulture, "OnClosed: gain={0}", gained));
        _isShowing = false;
        _callOnClose?.Invoke(gained);
        RequestNewAdAfter(NormalDelay);
    }
}
