/*
 * Keeps one Google banner view and lets a caller show or hide it on demand. Init reads the store
 * settings and starts the load, which builds the view, hooks its events and requests an ad; the
 * SDK's reports go through CallInMainThread before they change any field. A successful load hides
 * the view and marks the unit ready, after which Show and Hide only switch visibility and the
 * showing flag. A failed load destroys the view and asks for another load after the error delay,
 * so a retry starts from a fresh view.
 */
using System.Globalization;
using System.Numerics;
using DressUp.Engine;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using DressUp.Sdk.Ads.Google;

namespace PastelPaw.Monetization.Adapters.Admob;

/// <summary>
/// The AdMob banner unit: one banner view, loaded once (and again only after a failed load), kept
/// hidden until the service asks to show it.
/// </summary>
public class AdmobBanner : BaseAdScript
{
    /// <summary>Extra height reported above the view's own, in pixels.</summary>
    public const float EXTRA_HEIGHT = 25f;

    private MobileStoreConfig? _mobileStoreConfig;
    private GoogleBannerView? _bannerView;
    /// <summary>
    /// Records what Show and Hide asked for, not what the SDK reports: the opened and closed events
    /// are only logged.
    /// </summary>
    private bool _isShowingNominaly;
    private bool _isLoaded;

    /// <summary>
    /// The delegates are kept because removing an event handler needs an equal delegate; a new
    /// lambda at the removal would match nothing. LoadAd overwrites them, so the previous view must
    /// be unsubscribed before the next load.
    /// </summary>
    private Action? _onLoadedHandler;
    private Action<GoogleLoadError>? _onLoadFailedHandler;
    private Action? _onOpenedHandler;
    private Action? _onClosedHandler;
    private Action<GoogleAdValue>? _onPaidHandler;

    public AdmobBanner(AdsType adsType)
        : base(adsType)
    {
    }

    /// <summary>The view held now, or null.</summary>
    internal GoogleBannerView? BannerView => _bannerView;

    public override void Init(Behaviour coroutinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
    {
        _mobileStoreConfig = AdapterSupport.StoreConfig(appConfig, TargetStore.StoreId);
        BeginInit("Admob - Banner", coroutinePlayer, mainThreadExecutor);
        LoadAd();
    }

    public override bool IsReadyToShow() => _isLoaded;

    protected override AdUnitDelays Delays => AdmobModule.Instance.Delays(_mobileStoreConfig);

    public override bool IsExecutingNow() => _isShowingNominaly;

    public override void Dispose()
    {
        // The check keeps Hide from logging a refusal when no banner is up.
        if (_isShowingNominaly)
        {
            Hide();
        }
    }

    public void Show()
    {
        // Refused until a load has succeeded and while the banner is already up. The log prints
        // readiness, then "not showing": "True, False" means loaded but already shown.
        if (!IsReadyToShow() || _isShowingNominaly)
        {
            ScriptLog(string.Format(CultureInfo.InvariantCulture, "Can't Show: {0}, {1}", IsReadyToShow(), !_isShowingNominaly));
            return;
        }
        ScriptLog("Show");
        _bannerView?.Show();
        _isShowingNominaly = true;
    }

    public void Hide()
    {
        if (_isShowingNominaly)
        {
            ScriptLog("Hide");
            _bannerView?.Hide();
            _isShowingNominaly = false;
        }
        else
        {
            ScriptLog(string.Format(CultureInfo.InvariantCulture, "Can't Hide: {0}", _isShowingNominaly));
        }
    }

    /// <summary>The banner's size on screen: the view's width, and its height plus <see cref="EXTRA_HEIGHT"/>; (0, 0) when not shown.</summary>
    public Vector2 GetBannerSize()
    {
        if (_bannerView is null || !_isShowingNominaly)
        {
            return Vector2.Zero;
        }

        // A shown view of 320 by 50 pixels is reported as (320, 75).
        return new Vector2(_bannerView.GetWidthInPixels(), _bannerView.GetHeightInPixels() + EXTRA_HEIGHT);
    }

    public override void DestroyAd()
    {
        if (_bannerView is null)
        {
            return;
        }

        // Handlers come off while the view is still known. Clearing the field afterwards also
        // makes reports already queued for the main thread fail the identity check in OnLoaded and
        // OnLoadFailed.
        Unsubscribe(_bannerView);
        _bannerView.Destroy();
        _bannerView = null;
        _isShowingNominaly = false;
        _isLoaded = false;
    }

    /// <summary>From the service's banner position to the SDK's; the positions AdMob cannot express throw.</summary>
    public static GoogleAdPosition ConvertBannerPos_Zeph2Admob(BannerPos bannerPos) => bannerPos switch
    {
        BannerPos.TOP_LEFT => GoogleAdPosition.TopLeft,
        BannerPos.TOP_CENTER => GoogleAdPosition.Top,
        BannerPos.TOP_RIGHT => GoogleAdPosition.TopRight,
        BannerPos.BOTTOM_LEFT => GoogleAdPosition.BottomLeft,
        BannerPos.BOTTOM_CENTER => GoogleAdPosition.Bottom,
        BannerPos.BOTTOM_RIGHT => GoogleAdPosition.BottomRight,
        BannerPos.CENTER_CENTER => GoogleAdPosition.Center,
        _ => throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Strange use of '{0}' (Can't convert 'Zeph' BannerPos into 'Admob' AdPosition)", bannerPos)),
    };

    protected override void LoadAd()
    {
        ScriptLog("LoadAd");
        var size = GoogleAdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(GoogleAdSize.FullWidth);
        // A position the conversion cannot map throws here, before the field is set or a handler
        // attached.
        var view = new GoogleBannerView(_mobileStoreConfig?.Admob_idBanner ?? "", size, ConvertBannerPos_Zeph2Admob(AdServiceConfig.BANNER_ORIENTATION));
        _bannerView = view;

        // Each handler remembers its view: a late report of a view that was destroyed meanwhile is dropped.
        _onLoadedHandler = () => CallInMainThread(() => OnLoaded(view));
        _onLoadFailedHandler = error =>
        {
            // The message is read inside the SDK's callback, so only a string is carried to the
            // main thread.
            string message = error?.Message ?? "null";
            CallInMainThread(() => OnLoadFailed(view, message));
        };
        _onOpenedHandler = () => CallInMainThread(() => ScriptLog("OnOpened"));
        _onClosedHandler = () => CallInMainThread(() => ScriptLog("OnClosed"));
        _onPaidHandler = _ => CallInMainThread(() => ScriptLog("OnAdPaid"));
        view.OnBannerAdLoaded += _onLoadedHandler;
        view.OnBannerAdLoadFailed += _onLoadFailedHandler;
        view.OnAdFullScreenContentOpened += _onOpenedHandler;
        view.OnAdFullScreenContentClosed += _onClosedHandler;
        view.OnAdPaid += _onPaidHandler;
        // Requested last, when the field and the handlers are in place, so that even an immediate
        // answer finds them.
        view.LoadAd(AdmobRequestCreator.Inst.CreateAdRequest(_mobileStoreConfig!));
    }

    private void OnLoaded(GoogleBannerView view)
    {
        if (!ReferenceEquals(view, _bannerView))
        {
            return;
        }

        ScriptLog("OnLoaded - try hide automaticaly");
        // Only the first success matters: with these handlers left on, a later load report of the
        // same view would hide a banner that is on screen. Removing them again in Unsubscribe does
        // nothing.
        view.OnBannerAdLoaded -= _onLoadedHandler;
        view.OnBannerAdLoadFailed -= _onLoadFailedHandler;
        view.Hide();
        _isLoaded = true;
    }

    private void OnLoadFailed(GoogleBannerView view, string message)
    {
        if (!ReferenceEquals(view, _bannerView))
        {
            return;
        }

        ScriptLog("OnLoadFailed: '" + message + "'");
        // Destroying first resets the flags and the view, so the delayed load starts with nothing
        // held.
        DestroyAd();
        RequestNewAdAfter(ErrorDelay);
    }

    private void Unsubscribe(GoogleBannerView view)
    {
        view.OnBannerAdLoaded -= _onLoadedHandler;
        view.OnBannerAdLoadFailed -= _onLoadFailedHandler;
        view.OnAdFullScreenContentOpened -= _onOpenedHandler;
        view.OnAdFullScreenContentClosed -= _onClosedHandler;
        view.OnAdPaid -= _onPaidHandler;
    }
}
