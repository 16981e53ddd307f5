using PastelPaw.Monetization.Ads;
using DressUp.Sdk.Ads.Google;

namespace PastelPaw.Monetization.Adapters.Admob;

/// <summary>The AdMob interstitial unit.</summary>
public class AdmobInterstitial : AdmobFullScreenUnit<GoogleInterstitialAd>
{
    private Action? _onClose;

    public AdmobInterstitial(AdsType adsType)
        : base(adsType)
    {
    }

    protected override string UnitName => "Admob - Interstitial";

    protected override string? AdUnitId => _mobileStoreConfig?.Admob_idInterstitial;

    /// <summary>Shows the held ad; without one nothing happens and the callback is not called.</summary>
    public void Show(Action? callOnClose)
    {
        if (!IsReadyToShow())
        {
            return;
        }

        ScriptLog("Show");
        _onClose = callOnClose;
        _ad!.Show();
    }

    protected override void LoadSdkAd(string adUnitId, GoogleAdRequest request, Action<GoogleInterstitialAd?, GoogleLoadError?> onLoaded) =>
        GoogleInterstitialAd.Load(adUnitId, request, onLoaded);

    protected override void OnClosed()
    {
        ScriptLog("OnClosed");
        _isShowing = false;
        _onClose?.Invoke();
        DestroyAd();
        RequestNewAdAfter(NormalDelay);
    }

    protected override void OnFailedToOpen(string message)
    {
        ScriptLog("OnFailedToOpen: '" + message + "'");
        _isShowing = false;
        _onClose?.Invoke();
        DestroyAd();
        RequestNewAdAfter(ErrorDelay);
    }
}
