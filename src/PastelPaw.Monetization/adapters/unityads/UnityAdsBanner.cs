using System.Globalization;
using System.Numerics;
using DressUp.Engine;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using DressUp.Sdk.Ads.UnityAds;

namespace PastelPaw.Monetization.Adapters.UnityAds;

/// <summary>
/// The UnityAds banner unit. It loads once; a failed load is final for the run. Its size on screen is the
/// screen's width by 90 (tablets, more than 6.5 inches across) or 50 density-independent pixels.
/// </summary>
public class UnityAdsBanner : BaseAdScript
{
    private MobileStoreConfig? _mobileStoreConfig;
    private UnityBannerPosition _bannerPosition;
    private bool _isShowingReal;
    private bool _isShowingNominaly;
    private bool _isLoaded;
    private float _deviceDiagonalInInches;

    public UnityAdsBanner(AdsType adsType)
        : base(adsType)
    {
    }

    /// <summary>The SDK's last shown or hidden report.</summary>
    internal bool IsShowingReal => _isShowingReal;

    public override void Init(Behaviour coroutinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
    {
        _mobileStoreConfig = AdapterSupport.StoreConfig(appConfig, StoreId.STORE_GOOGLEPLAY);
        BeginInit("UnityAds - Banner", coroutinePlayer, mainThreadExecutor);
        _bannerPosition = ConvertBannerPos_Zeph2UnityAds(AdServiceConfig.BANNER_ORIENTATION);
        _deviceDiagonalInInches = DeviceDiagonalSizeInInches();
        UnityBanner.SetPosition(_bannerPosition);
        LoadAd();
    }

    public override bool IsReadyToShow() => _isLoaded;

    public override bool IsExecutingNow() => _isShowingNominaly;

    public override void Dispose()
    {
    }

    public void Show()
    {
        if (!_isLoaded || _isShowingNominaly)
        {
            ScriptLog(string.Format(CultureInfo.InvariantCulture, "Can't Show: {0}, {1}", _isLoaded, !_isShowingNominaly));
            return;
        }
        ScriptLog("Show");
        UnityBanner.Show(_mobileStoreConfig?.UnityAds_idBanner ?? "", new UnityBannerShowOptions
        {
            ClickCallback = static () => { },
            HideCallback = OnBannerHidden,
            ShowCallback = OnBannerShown,
        });
        _isShowingNominaly = true;
    }

    public void Hide()
    {
        if (_isShowingNominaly)
        {
            ScriptLog("Hide");
            UnityBanner.Hide(destroy: false);
            _isShowingNominaly = false;
        }
        else
        {
            ScriptLog(string.Format(CultureInfo.InvariantCulture, "Can't Hide: {0}", _isShowingNominaly));
        }
    }

    /// <summary>The screen's width and dpi ÷ 160 × 90 (or × 50 up to 6.5 inches across) while shown; (0, 0) otherwise.</summary>
    public Vector2 GetBannerSize() => _isShowingNominaly ? BannerSize(_deviceDiagonalInInches) : Vector2.Zero;

    /// <summary>The banner size rule of the UnityAds and Kidoz units, on the current screen.</summary>
    internal static Vector2 BannerSize(float deviceDiagonalInInches)
    {
        float height = deviceDiagonalInInches > 6.5f ? 90f : 50f;
        return new Vector2(Screen.Width, Screen.Dpi / 160f * height);
    }

    /// <summary>The screen's diagonal in inches, from its size in pixels and its dpi.</summary>
    public static float DeviceDiagonalSizeInInches()
    {
        float dpi = Screen.Dpi;
        float width = Screen.Width / dpi;
        float height = Screen.Height / dpi;
        return MathF.Sqrt((width * width) + (height * height));
    }

    /// <summary>From the service's banner position to the SDK's; the side centre positions throw.</summary>
    public static UnityBannerPosition ConvertBannerPos_Zeph2UnityAds(BannerPos bannerPos) => bannerPos switch
    {
        BannerPos.TOP_LEFT => UnityBannerPosition.TOP_LEFT,
        BannerPos.TOP_CENTER => UnityBannerPosition.TOP_CENTER,
        BannerPos.TOP_RIGHT => UnityBannerPosition.TOP_RIGHT,
        BannerPos.BOTTOM_LEFT => UnityBannerPosition.BOTTOM_LEFT,
        BannerPos.BOTTOM_CENTER => UnityBannerPosition.BOTTOM_CENTER,
        BannerPos.BOTTOM_RIGHT => UnityBannerPosition.BOTTOM_RIGHT,
        BannerPos.CENTER_CENTER => UnityBannerPosition.CENTER,
        _ => throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Strange use of '{0}' (Can't convert 'Zeph' BannerPos into 'UnityAds' BannerPosition)", bannerPos)),
    };

    protected override void LoadAd()
    {
        ScriptLog("LoadAd");
        UnityBanner.Load(_mobileStoreConfig?.UnityAds_idBanner ?? "", new UnityBannerLoadOptions
        {
            LoadCallback = OnLoaded,
            ErrorCallback = OnLoadFailed,
        });
    }

    private void OnLoaded() => CallInMainThread(() =>
    {
        ScriptLog("OnLoaded");
        _isLoaded = true;
    });

    private void OnLoadFailed(string message) => CallInMainThread(() => ScriptLog("OnLoadFailed: '" + message + "'"));

    private void OnBannerShown() => CallInMainThread(() =>
    {
        _isShowingReal = true;
        ScriptLog("real SHOWNED");
    });

    private void OnBannerHidden() => CallInMainThread(() =>
    {
        _isShowingReal = false;
        ScriptLog("real HIDDEN");
    });
}
