using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Platform;
using PastelPaw.Monetization.CrossPromo;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Ads;

/// <summary>
/// The mediation core: owns the ad network adapters, decides which are in use and in which order, and
/// forwards each request to the first adapter in use that has an ad of the format ready. Around a
/// full-screen ad it mutes the game, holds the other full-screen formats, enforces the interstitial
/// cooldown and recovers when an adapter never reports the close. Main thread only.
/// </summary>
public partial class AdsService : Behaviour, IAdsService, IAdsDebugInfo
{
    /// <summary>The banner check period for a store outside the mobile stores, which has no ad settings of its own.</summary>
    public const int FALLBACK_BANNER_CHECK_DELAY_SECONDS = 60;

    public CrossPromoAdsView? _crossPromoAdsView;

    [NotCopied] private readonly List<IAdsImplementation> _implementations = new();
    [NotCopied] private readonly List<IAdsImplementation> _unusedImplementations = new();
    [NotCopied] private readonly List<IAdsImplementation> _usedImplementations = new();
    [NotCopied] private float _interstitialTimer;
    [NotCopied] private float _checkBannerTimer;
#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    [NotCopied] private Action? emergencyCallBack;
#pragma warning restore IDE1006
    [NotCopied] private DiContainer? _diContainer;
    [NotCopied] private ILog? _log;
    [NotCopied] private IApplication? _application;
    [NotCopied] private MobileStoreConfig _mobileStoreConfig = new();
    [NotCopied] private IAppOpenEventDispatcher? _appOpenEventDispatcher;
    [NotCopied] private bool _isBannerShowedFactualy;
    [NotCopied] private readonly Dictionary<AdsType, HashSet<object>> _paused = new();
    [NotCopied] private bool _isAnyFullscreenAdsShowing;
    [NotCopied] private readonly object _debugBannerKey = new();
    [NotCopied] private readonly object _otherFullscreenAdIsShowingNow = new();
    [NotCopied] private readonly object _appOpenShowingNow = new();
    [NotCopied] private readonly object _bannerGeneralPermission = new();
    [NotCopied] private readonly List<StoreId> _mobileStores = new()
    {
        StoreId.STORE_GOOGLEPLAY,
        StoreId.STORE_APPSTORE,
        StoreId.STORE_HUAWEI,
        StoreId.STORE_YANDEX,
        StoreId.STORE_DISTRIBUTION,
        StoreId.STORE_CRAZY,
    };
#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    [NotCopied] private Coroutine? clickWaitForCloseAds;
#pragma warning restore IDE1006

    [NotCopied] private readonly HashSet<IAdsImplementation> _prewarmedImplementations = new(ReferenceEqualityComparer.Instance);
    [NotCopied] private readonly Stack<HashSet<object>> _spareSuspenderSets = new();
    [NotCopied] private List<AdsType>? _initedAdsTypes;
    [NotCopied] private FullscreenSession? _fullscreenSession;
    [NotCopied] private StoreId _storeId = TargetStore.StoreId;
    [NotCopied] private Func<CrossPromoAdsView?, DiContainer, List<IAdsImplementation>>? _implementationsFactory;

    public event Action? OnBannerStateUpdated;

    public IReadOnlyList<IAdsImplementation> Implementations => _implementations;

    public IReadOnlyList<IAdsImplementation> ImplementationsToTrack => _usedImplementations;

    /// <summary>The store settings in force.</summary>
    public MobileStoreConfig StoreConfig => _mobileStoreConfig;

    public bool IsInterstitialOnCooldown => _interstitialTimer > 0;

    /// <summary>Remaining interstitial cooldown, seconds of real time.</summary>
    public float InterstitialCooldownLeft => _interstitialTimer;

    public bool IsBannerShowed => _isBannerShowedFactualy;

    public bool IsBannerPaused => IsPaused(AdsType.Banner);

    /// <summary>The log the container gave; before injection, the log of the service's own engine.</summary>
    private ILog ServiceLog => _log ?? OwnEngine.Log;

    /// <summary>The injection entry, called once when the container creates the service.</summary>
    [Inject]
    public void Construct(DiContainer container, ILog log, IApplication application)
    {
        _diContainer = container;
        _log = log;
        _application = application;

        if (_mobileStores.Contains(_storeId))
        {
            var provider = container.Resolve<IAppConfigProvider>();
            string resourcePath = (provider as AppConfigProvider)?.ResourcePath ?? AppConfigProvider.RESOURCE_FOLDER;
            _mobileStoreConfig = AppConfigProvider.GetStoreConfig(provider.AppConfig, resourcePath, _storeId);
        }
        else
        {
            _mobileStoreConfig = new MobileStoreConfig { BannerCheckDelaySeconds = FALLBACK_BANNER_CHECK_DELAY_SECONDS };
        }

        _appOpenEventDispatcher = container.Resolve<IAppOpenEventDispatcher>();
        _appOpenEventDispatcher.OnOnAppOpenRequestToShow += ShowAppOpen;

        _implementations.Clear();
        _implementations.AddRange(_implementationsFactory is null
            ? new AdsImplementationsSetBuilder(_storeId).Build(_crossPromoAdsView, container)
            : _implementationsFactory(_crossPromoAdsView, container));
    }

    /// <summary>
    /// For tests and tools: the store to act for, and what builds the adapter list, instead of the build's
    /// target store and the adapter set builder. Call before <see cref="Construct"/>.
    /// </summary>
    internal void OverrideForTests(StoreId storeId, Func<CrossPromoAdsView?, DiContainer, List<IAdsImplementation>>? implementationsFactory)
    {
        _storeId = storeId;
        _implementationsFactory = implementationsFactory;
    }

    /// <summary>Starts the adapters for the given formats; the real networks wait for the priority file.</summary>
    public void Init(List<AdsType> adsTypes)
    {
        if (_initedAdsTypes is not null)
        {
            ServiceLog.Error("AdsService: Init was already called; the second call is ignored");
            return;
        }
        if (_diContainer is null)
        {
            throw new InvalidOperationException("AdsService: Init before Construct.");
        }

        var types = new List<AdsType>(adsTypes);
        _initedAdsTypes = types;

        var initLater = new List<IAdsImplementation>();
        var allowed = new List<IAdsImplementation>();
        foreach (var impl in _implementations)
        {
            if (IsRealAd(impl))
            {
                initLater.Add(impl);
                continue;
            }
            InitImplementation(impl, types);
            _prewarmedImplementations.Add(impl);
            _usedImplementations.Add(impl);
        }

        Pause(AdsType.Banner, _bannerGeneralPermission);

        var coroutinePlayer = _diContainer.Resolve<GlobalCoroutinePlayer>();
        RemotePriorityAndDisabling.For(OwnEngine).Process(
            initLater,
            allowed,
            _unusedImplementations,
            coroutinePlayer,
            () => Prewarm(allowed, types),
            () =>
            {
                ServiceLog.Info("RemotePriority.Process DONE");
                Prewarm(allowed, types);
                bool appOpenPaused = IsPaused(AdsType.AppOpen);
                foreach (var impl in allowed)
                {
                    impl.AppOpen_IsPaused = appOpenPaused;
                }

                _usedImplementations.InsertRange(0, allowed);
            });
    }

    /// <summary>An adapter is a real ad network unless it is one of the cross-promotion's own; an absent one counts as real.</summary>
    public static bool IsRealAd(IAdsImplementation? adapter) =>
        adapter is not (BackFillImplementation or CrossPromoImplementation);

    /// <summary>The number of adapters in use minus the adapter's index: the first has the highest number, the last 1.</summary>
    /// <exception cref="InvalidOperationException">For an absent adapter or one not in use.</exception>
    public int GetPriority(IAdsImplementation? implementation)
    {
        if (implementation is null)
        {
            throw new InvalidOperationException("Can't get priority of null implemenation.");
        }

        int index = _usedImplementations.IndexOf(implementation);
        if (index < 0)
        {
            throw new InvalidOperationException("Implementation '" + implementation + "' is not in used!");
        }

        return _usedImplementations.Count - index;
    }

    public bool IsReadyForShow(AdsType adsType) => SelectImplementation(adsType) is not null;

    public bool IsReadyForShow_RealAd(AdsType adsType)
    {
        for (int i = 0; i < _usedImplementations.Count; i++)
        {
            var impl = _usedImplementations[i];
            if (IsRealAd(impl) && impl.IsReadyForShow(adsType))
            {
                return true;
            }
        }
        return false;
    }

    public bool IsAnyFullscreenAdsShowing()
    {
        if (_isAnyFullscreenAdsShowing)
        {
            return true;
        }

        for (int i = 0; i < _usedImplementations.Count; i++)
        {
            if (_usedImplementations[i].IsExecutionNow(AdsType.AppOpen))
            {
                return true;
            }
        }
        return false;
    }

    public bool SupportedInThisPlatform() => true;

    public bool SupportedInThisPlatform(AdsType adsType) => true;

    protected override void Update()
    {
        if (_interstitialTimer >= 0)
        {
            _interstitialTimer -= Time.UnscaledDeltaTime;
        }

        if (_checkBannerTimer >= 0)
        {
            _checkBannerTimer -= Time.DeltaTime;
        }
        else
        {
            _checkBannerTimer = _mobileStoreConfig.BannerCheckDelaySeconds;
            CheckAndSelectBannerByPriority();
        }

        if ((_application ?? OwnEngine.Platform.Application).IsDevelopmentBuild && Input.GetKeyDown(Key.B))
        {
            if (IsPaused(AdsType.Banner))
            {
                Resume(AdsType.Banner, _debugBannerKey);
            }
            else
            {
                Pause(AdsType.Banner, _debugBannerKey);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_appOpenEventDispatcher is not null)
        {
            _appOpenEventDispatcher.OnOnAppOpenRequestToShow -= ShowAppOpen;
        }
        // A service torn down mid-ad must not leave the game muted.
        if (_fullscreenSession is not null)
        {
            EndFullscreenSession(_fullscreenSession, rewardResult: false);
        }
    }

    /// <summary>The first adapter in use, in priority order, with an ad of the format ready; null when none is.</summary>
    private IAdsImplementation? SelectImplementation(AdsType adsType)
    {
        for (int i = 0; i < _usedImplementations.Count; i++)
        {
            var impl = _usedImplementations[i];
            if (impl.IsReadyForShow(adsType))
            {
                return impl;
            }
        }
        return null;
    }

    private void Prewarm(List<IAdsImplementation> list, List<AdsType> types)
    {
        foreach (var impl in list)
        {
            if (!_prewarmedImplementations.Contains(impl))
            {
                InitImplementation(impl, types);
            }
        }
        foreach (var impl in list)
        {
            _prewarmedImplementations.Add(impl);
        }
    }

    private void InitImplementation(IAdsImplementation impl, List<AdsType> types)
    {
        try
        {
            impl.Init(types);
        }
        catch (Exception e)
        {
            // One broken network must not keep the others from starting.
            ServiceLog.Error("AdsService: Init of " + impl.ImplId + " failed: " + e.Message);
        }
        impl.AppOpen_IsPaused = IsPaused(AdsType.AppOpen);
    }
}
