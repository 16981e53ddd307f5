/*
 * Loads, shows and hides one Kidoz banner through the SDK's static calls and events. The base's
 * Init first takes the position and screen diagonal, then subscribes, then loads; the ready event
 * sets the loaded flag that Show requires. Show and Hide switch a nominal showing flag, which also
 * decides the reported size. SDK events are handled on the main thread, and among them only a load
 * error requests another load.
 */
using System.Globalization;
using System.Numerics;
using PastelPaw.Monetization.Adapters.UnityAds;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using DressUp.Sdk.Ads.Kidoz;

namespace PastelPaw.Monetization.Adapters.Kidoz;

/// <summary>The Kidoz banner unit: reloaded after a load error, sized like the UnityAds banner.</summary>
public class KidozBanner : KidozUnit
{
    private KidozBannerPosition _bannerPosition;
    /// <summary>
    /// Follows the calls to Show and Hide, not the SDK's events: OnClose and OnShowFail only log
    /// and leave it as it is.
    /// </summary>
    private bool _isShowingNominaly;
    private float _deviceDiagonalInInches;

    public KidozBanner(AdsType adsType)
        : base(adsType)
    {
    }

    protected override string UnitName => "Kidoz - Banner";

    /// <summary>
    /// Hide does not clear the loaded flag, so a hidden banner can be shown again without a new
    /// load.
    /// </summary>
    public override bool IsReadyToShow() => _isLoaded;

    public override bool IsExecutingNow() => _isShowingNominaly;

    public void Show()
    {
        if (!_isLoaded || _isShowingNominaly)
        {
            // The second value is negated: "True, False" means the banner is loaded but already
            // showing.
            ScriptLog(string.Format(CultureInfo.InvariantCulture, "Can't Show: {0}, {1}", _isLoaded, !_isShowingNominaly));
            return;
        }
        ScriptLog("Show");
        KidozSdk.ShowBanner();
        _isShowingNominaly = true;
    }

    public void Hide()
    {
        if (_isShowingNominaly)
        {
            ScriptLog("Hide");
            KidozSdk.HideBanner();
            _isShowingNominaly = false;
        }
        else
        {
            ScriptLog(string.Format(CultureInfo.InvariantCulture, "Can't Hide: {0}", _isShowingNominaly));
        }
    }

    /// <summary>
    /// For example, at 320 dpi a 7-inch diagonal gives a height of 320 / 160 * 90 = 180 pixels, and
    /// a 6-inch one gives 100.
    /// </summary>
    public Vector2 GetBannerSize() => _isShowingNominaly ? UnityAdsBanner.BannerSize(_deviceDiagonalInInches) : Vector2.Zero;

    /// <summary>From the service's banner position to the SDK's; Kidoz has no centre positions, so those throw.</summary>
    public static KidozBannerPosition ConvertBannerPos_Zeph2Kidoz(BannerPos bannerPos) => bannerPos switch
    {
        BannerPos.TOP_LEFT => KidozBannerPosition.TOP_LEFT,
        BannerPos.TOP_CENTER => KidozBannerPosition.TOP_CENTER,
        BannerPos.TOP_RIGHT => KidozBannerPosition.TOP_RIGHT,
        BannerPos.BOTTOM_LEFT => KidozBannerPosition.BOTTOM_LEFT,
        BannerPos.BOTTOM_CENTER => KidozBannerPosition.BOTTOM_CENTER,
        BannerPos.BOTTOM_RIGHT => KidozBannerPosition.BOTTOM_RIGHT,
        _ => throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Strange use of '{0}' (Can't convert 'Zeph' BannerPos into 'Kidoz' BANNER_POSITION)", bannerPos)),
    };

    protected override void OnInitSettings()
    {
        // An unmapped position throws here, before the unit subscribes or loads, so Init ends with
        // the exception.
        _bannerPosition = ConvertBannerPos_Zeph2Kidoz(AdServiceConfig.BANNER_ORIENTATION);
        _deviceDiagonalInInches = UnityAdsBanner.DeviceDiagonalSizeInInches();
    }

    protected override void LoadAd()
    {
        ScriptLog("LoadAd");
        // The position goes to the SDK with each load, so it must be set before the first one.
        KidozSdk.LoadBanner(false, _bannerPosition);
    }

    protected override void Subscribe()
    {
        KidozSdk.BannerReady += OnLoaded;
        KidozSdk.BannerLoadError += OnLoadFailed;
        KidozSdk.BannerClosed += OnClose;
        KidozSdk.BannerShowError += OnShowFail;
        KidozSdk.BannerNoOffers += OnNoOffers;
    }

    protected override void Unsubscribe()
    {
        KidozSdk.BannerReady -= OnLoaded;
        KidozSdk.BannerLoadError -= OnLoadFailed;
        KidozSdk.BannerClosed -= OnClose;
        KidozSdk.BannerShowError -= OnShowFail;
        KidozSdk.BannerNoOffers -= OnNoOffers;
    }

    private void OnLoadFailed(string text) => CallInMainThread(() =>
    {
        ScriptLog("OnLoadFailed: '" + text + "'");
        RequestNewAdAfter(ErrorDelay);
    });

    private void OnClose(string value) => CallInMainThread(() => ScriptLog("OnClose"));

    private void OnShowFail(string text) => CallInMainThread(() => ScriptLog("OnShowFail: '" + text + "'"));
}
