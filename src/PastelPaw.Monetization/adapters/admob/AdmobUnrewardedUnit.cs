using PastelPaw.Monetization.Ads;
using DressUp.Sdk.Ads.Google;

namespace PastelPaw.Monetization.Adapters.Admob;

/// <summary>
/// What the two AdMob units without a reward share: the caller's close callback kept for one showing, and the end
/// of a showing (the callback, the ad released, the next one loaded; after a failure with the error delay).
/// </summary>
/// <typeparam name="TAd">The SDK's ad kind of the unit.</typeparam>
public abstract class AdmobUnrewardedUnit<TAd> : AdmobFullScreenUnit<TAd>
    where TAd : GoogleFullScreenAd
{
    protected Action? _onClose;

    protected AdmobUnrewardedUnit(AdsType adsType)
        : base(adsType)
    {
    }

    /// <summary>Shows the held ad; without one nothing happens and the callback is not called.</summary>
    public void Show(Action? callOnClose)
    {
        if (!IsReadyToShow())
        {
            return;
        }

        ScriptLog("Show");
        _onClose = callOnClose;
        ShowSdkAd(_ad!);
    }

    /// <summary>Shows the loaded SDK ad.</summary>
    protected abstract void ShowSdkAd(TAd ad);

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
