/*
 * Runs one Kidoz interstitial at a time through load, show, close and delayed reload. The ready
 * event sets the loaded flag, Show uses it up and keeps the caller's callback, and the closed
 * event calls that callback and asks for the next ad. The event handlers change the state on the
 * main thread.
 */
using PastelPaw.Monetization.Ads;
using DressUp.Sdk.Ads.Kidoz;

namespace PastelPaw.Monetization.Adapters.Kidoz;

/// <summary>
/// The Kidoz interstitial unit. The SDK reports no failure to show: a show that never opens and never
/// closes leaves the caller's callback to the advertising service's emergency path.
/// </summary>
public class KidozInterstitial : KidozUnit
{
    /// <summary>
    /// True from the handled open event to the handled close, so right after Show the unit is
    /// neither ready nor executing.
    /// </summary>
    private bool _isShowing;
    private Action? _callOnClose;

    public KidozInterstitial(AdsType adsType)
        : base(adsType)
    {
    }

    protected override string UnitName => "Kidoz - Interstitial";

    public override bool IsReadyToShow() => _isLoaded;

    public override bool IsExecutingNow() => _isShowing;

    public void Show(Action? callOnClose)
    {
        if (!_isLoaded)
        {
            // Without a loaded ad the call ends silently and the callback is not called.
            return;
        }

        ScriptLog("Show");
        // Cleared because LoadAd skips loading while it is set; the reload after the close depends
        // on this.
        _isLoaded = false;
        _callOnClose = callOnClose;
        KidozSdk.ShowInterstitial();
    }

    protected override void LoadAd()
    {
        if (_isLoaded)
        {
            return;
        }

        ScriptLog("LoadAd");
        KidozSdk.LoadInterstitial(false);
    }

    protected override void Subscribe()
    {
        KidozSdk.InterstitialOpened += OnOpened;
        KidozSdk.InterstitialClosed += OnClosed;
        KidozSdk.InterstitialReady += OnLoaded;
        KidozSdk.InterstitialLoadFailed += OnLoadFail;
        KidozSdk.InterstitialNoOffers += OnNoOffers;
    }

    protected override void Unsubscribe()
    {
        KidozSdk.InterstitialOpened -= OnOpened;
        KidozSdk.InterstitialClosed -= OnClosed;
        KidozSdk.InterstitialReady -= OnLoaded;
        KidozSdk.InterstitialLoadFailed -= OnLoadFail;
        KidozSdk.InterstitialNoOffers -= OnNoOffers;
    }

    private void OnOpened(string value) => CallInMainThread(() =>
    {
        ScriptLog("OnOpened");
        _isShowing = true;
    });

    private void OnClosed(string value) => CallInMainThread(() =>
    {
        ScriptLog("OnClosed");
        _isShowing = false;
        _callOnClose?.Invoke();
        RequestNewAdAfter(NormalDelay);
    });
}
