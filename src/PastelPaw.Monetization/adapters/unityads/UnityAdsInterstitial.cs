/*
 * Runs an interstitial showing from request to close. Show keeps the caller's callback and asks
 * the SDK to show; OnClosed or CallCloseAfterFailure later invokes it, and OnClosed then requests
 * the next load.
 */
using PastelPaw.Monetization.Ads;
using DressUp.Sdk.Ads.UnityAds;

namespace PastelPaw.Monetization.Adapters.UnityAds;

/// <summary>The UnityAds interstitial unit.</summary>
public class UnityAdsInterstitial : UnityAdsFullScreenUnit
{
    private Action? _callOnClose;

    public UnityAdsInterstitial(AdsType adsType)
        : base(adsType)
    {
    }

    protected override string UnitName => "UnityAds - Interstitial";

    protected override string? PlacementId => _mobileStoreConfig?.UnityAds_idInterstitial;

    /// <summary>Shows the loaded placement; without one nothing happens and the callback is not called.</summary>
    public void Show(Action? callOnClose)
    {
        if (!_isLoaded)
        {
            return;
        }

        ShowPlacement();
        // Stored before the SDK is asked, so an answer that comes during that call already finds
        // this caller's callback.
        _callOnClose = callOnClose;
        AskSdkToShow();
    }

    protected override void CallCloseAfterFailure() => _callOnClose?.Invoke();

    protected override void OnClosed(UnityAdsShowCompletionState state)
    {
        ScriptLog("OnClosed");
        // Cleared before the callback, which therefore sees the unit as no longer showing.
        _isShowing = false;
        _callOnClose?.Invoke();
        RequestNewAdAfter(NormalDelay);
    }
}
