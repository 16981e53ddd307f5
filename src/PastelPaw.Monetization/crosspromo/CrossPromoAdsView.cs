using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Platform;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.CrossPromo;

/// <summary>
/// The cross-promotion view: owns the cross-promo windows (full-screen ones per full-screen ad type,
/// and the banner windows) and shows, hides and measures them for the two cross-promotion adapters.
/// Main thread only.
/// </summary>
public class CrossPromoAdsView : Behaviour
{
    public const string BOTTOM_BANNER_SUFFIX = "_Bottom";
    private const float DUMMY_FADE_SECONDS = 0.2f;
    private const float DUMMY_ALPHA = 0.5f;

    // Google Play's own green: the install button's colour when the scene has no row for the store.
    private static readonly Color FallbackBtnColor = Color.FromHex("#01875F");

    [NotCopied] private IAdsService? _adsService;
    [NotCopied] private DiContainer? _container;
    public List<CrossPromoBtnColor> _colors = new();
    public List<CrossPromoAdsWindow> _adsWindows = new();
    public Image? _dummyBg;
    public SceneObject? _dummyCanvas;
    [NotCopied] private Action<bool>? _rewardCloseCallback;
    [NotCopied] private Action<bool>? _rewardInterCloseCallback;
    [NotCopied] private Action? _interstitialCloseCallback;

    [NotCopied] private readonly List<CrossPromoAdsWindow> _scratchWindows = new();
    [NotCopied] private bool _missingColorReported;
    [NotCopied] private ILog? _log;

    /// <remarks>
    /// The view travels inside the advertising service's own template; the container makes the service its
    /// instance before it injects the copy, so the service can be asked for here.
    /// </remarks>
    [Inject]
    public void Construct(IAdsService adsService, DiContainer container, ILog log)
    {
        _adsService = adsService;
        _container = container;
        _log = log;
    }

    /// <summary>The log the container gave; in a scene built without one, the log of the view's own engine.</summary>
    private ILog ViewLog => _log ?? OwnEngine.Log;

    /// <summary>Gives the view its advertising service directly (scenes built without a container, tests).</summary>
    public void SetAdsService(IAdsService adsService)
    {
        _adsService = adsService;
    }

    private IAdsService? ResolveAdsService()
    {
        if (_adsService == null)
        {
            _adsService = _container?.TryResolve<IAdsService>() ?? GetComponentInParent<IAdsService>(true);
            if (_adsService == null)
            {
                ViewLog.Error("CrossPromoAdsView - no advertising service: banners are not held while a window is open.");
            }
        }

        return _adsService;
    }

    /// <summary>The colour of every install button: the Google Play row's colour, whatever the target store.</summary>
    public Color BtnColor
    {
        get
        {
            for (int i = 0; i < _colors.Count; i++)
            {
                if (_colors[i] != null && _colors[i].StoreId == StoreId.STORE_GOOGLEPLAY)
                {
                    return _colors[i].Clr;
                }
            }

            if (!_missingColorReported)
            {
                _missingColorReported = true;
                ViewLog.Warning("CrossPromoAdsView - no button colour for " + StoreId.STORE_GOOGLEPLAY + ", using the default one.");
            }

            return FallbackBtnColor;
        }
    }

    /// <summary>The windows of the view, as set in the scene.</summary>
    public IReadOnlyList<CrossPromoAdsWindow> AdsWindows => _adsWindows;

    /// <summary>The configuration provider of the container the view was injected from, for windows built after injection.</summary>
    internal IAppConfigProvider? ConfigProvider => _container?.TryResolve<IAppConfigProvider>();

    protected override void Awake()
    {
        // A view placed without its windows (a bare template) gets the standard set, so the backfill can always show.
        if (_adsWindows.Count == 0)
        {
            ViewLog.Info("CrossPromoAdsView - no windows set, building the standard ones.");
            CrossPromoWindowsBuilder.Build(SceneObject, this);
        }
    }

    public void Init()
    {
        var color = BtnColor;
        for (int i = 0; i < _adsWindows.Count; i++)
        {
            _adsWindows[i]?.SetBtnColor(color);
        }
    }

    public void ShowInterstitial(Action? closeCallback)
    {
        _interstitialCloseCallback = closeCallback;
        ShowFullScreen(AdsType.Interstitial);
    }

    public void ShowReward(Action<bool>? closeCallback)
    {
        _rewardCloseCallback = closeCallback;
        ShowFullScreen(AdsType.Reward);
    }

    public void ShowRewardedInterstitial(Action<bool>? closeCallback)
    {
        _rewardInterCloseCallback = closeCallback;
        ShowFullScreen(AdsType.RewardedInterstitial);
    }

    /// <summary>Cross-promotion has no app-open ad; the adapters never call this.</summary>
    public void ShowAppOpen(Action? closeCallback)
    {
    }

    /// <summary>Shows every banner window whose name ends with "_Bottom"; other banner windows (a top variant) stay hidden.</summary>
    public void ShowBanner()
    {
        EnsurePointerInput();
        for (int i = 0; i < _adsWindows.Count; i++)
        {
            var window = _adsWindows[i];
            if (window == null || window.AdsType != AdsType.Banner || !window.Name.EndsWith(BOTTOM_BANNER_SUFFIX, StringComparison.Ordinal))
            {
                continue;
            }

            window.Init(null, null);
            if (window.HasPromotedApp)
            {
                window.Show();
            }
            else
            {
                ViewLog.Error("CrossPromoAdsView - banner '" + window.Name + "' has no promoted game to show.");
            }
        }
    }

    /// <summary>Closes every banner window, whatever its name.</summary>
    public void HideBanner()
    {
        for (int i = 0; i < _adsWindows.Count; i++)
        {
            var window = _adsWindows[i];
            if (window != null && window.AdsType == AdsType.Banner)
            {
                window.Close();
            }
        }
    }

    /// <summary>Screen width × the active banner's height in pixels; (0, 0) without an active banner window.</summary>
    public Vector2 GetBannerSize()
    {
        for (int i = 0; i < _adsWindows.Count; i++)
        {
            var window = _adsWindows[i];
            if (window == null || window.AdsType != AdsType.Banner || !window.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var size = window.GetComponentInChildren<CrossPromoAdsBannerSize>(true);
            float height = size != null ? size.GetBannerSize().Y : 0f;
            return new Vector2(Screen.Width, height);
        }

        return Vector2.Zero;
    }

    public bool IsWindowActive(AdsType adsType)
    {
        for (int i = 0; i < _adsWindows.Count; i++)
        {
            var window = _adsWindows[i];
            if (window != null && window.AdsType == adsType && window.SceneObject.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Dims the screen: offered to scene bindings.</summary>
    public void EnableDummy()
    {
        if (_dummyCanvas != null)
        {
            _dummyCanvas.SetActive(true);
        }

        if (_dummyBg == null)
        {
            return;
        }

        _dummyBg.Color = _dummyBg.Color.WithAlpha(0f);
        if (IsActiveAndEnabled)
        {
            var bg = _dummyBg;
            StartCoroutine(Animate.DoRealTime(DUMMY_FADE_SECONDS, (_, progress) => bg.Color = bg.Color.WithAlpha(DUMMY_ALPHA * progress)));
        }
    }

    public void DisableDummy()
    {
        if (_dummyBg != null)
        {
            _dummyBg.Color = _dummyBg.Color.WithAlpha(0f);
        }

        if (_dummyCanvas != null)
        {
            _dummyCanvas.SetActive(false);
        }
    }

    private void ShowFullScreen(AdsType adsType)
    {
        _scratchWindows.Clear();
        for (int i = 0; i < _adsWindows.Count; i++)
        {
            var candidate = _adsWindows[i];
            if (candidate != null && candidate.AdsType == adsType)
            {
                _scratchWindows.Add(candidate);
            }
        }

        // The scene may lack a window for the type; the caller must still hear back once, at once.
        var window = _scratchWindows.GetRandomItem();
        _scratchWindows.Clear();
        if (window == null)
        {
            ViewLog.Error("CrossPromoAdsView - no window for " + adsType + "; the ad is reported as failed.");
            ReportClose(adsType, false);
            return;
        }

        EnsurePointerInput();
        ResolveAdsService()?.Pause(AdsType.Banner, this);
        window.Init(null, success => OnWindowClosed(adsType, success));
        if (!window.HasPromotedApp)
        {
            ViewLog.Error("CrossPromoAdsView - window '" + window.Name + "' has no promoted game; the ad is reported as failed.");
            OnWindowClosed(adsType, false);
            return;
        }

        window.Show();
    }

    // The windows travel with the advertising service across scenes; a scene without an event system would
    // leave the install and close buttons dead.
    private void EnsurePointerInput()
    {
        var engine = OwnEngine;
        if (EventSystem.CurrentOf(engine) == null)
        {
            new SceneObject(engine, "EventSystem").AddComponent<EventSystem>();
        }
    }

    private void OnWindowClosed(AdsType adsType, bool success)
    {
        ResolveAdsService()?.Resume(AdsType.Banner, this);
        ReportClose(adsType, success);
    }

    private void ReportClose(AdsType adsType, bool success)
    {
        switch (adsType)
        {
            case AdsType.Interstitial:
                _interstitialCloseCallback?.Invoke();
                break;
            case AdsType.Reward:
                _rewardCloseCallback?.Invoke(success);
                break;
            case AdsType.RewardedInterstitial:
                _rewardInterCloseCallback?.Invoke(success);
                break;
        }
    }
}
