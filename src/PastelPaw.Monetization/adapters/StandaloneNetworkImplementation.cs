using System.Collections;
using DressUp.Engine;
using DressUp.Engine.Di;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Adapters;

/// <summary>
/// What the standalone networks (UnityAds, Kidoz) share behind the adapter contract: they wait for internet
/// reachability, initialise their SDK once per run, start the units of the requested formats when the SDK
/// reports itself ready, serve no app-open or rewarded-interstitial ads, and hand SDK reports that arrive on
/// another thread to the main thread. A network adds its SDK start and its success and error reports.
/// </summary>
/// <typeparam name="TSelf">The network's own class, so each network keeps its own once-per-run state.</typeparam>
public abstract class StandaloneNetworkImplementation<TSelf> : IAdsImplementation
    where TSelf : StandaloneNetworkImplementation<TSelf>
{
    private static readonly RunScopedState<InitState> RunState = new();
    private static readonly WaitForSecondsRealtime InternetCheckDelay = new(0.5f);

    private readonly BaseAdScript _interstitialUnit;
    private readonly BaseAdScript _rewardUnit;
    private readonly BaseAdScript _bannerUnit;
    private readonly List<BaseAdScript> _ads = new();
    private readonly DiContainer _diContainer;
    private readonly AppConfig _appConfig;
    private GlobalCoroutinePlayer? _globalCoroutinePlayer;
    private IMainThreadExecutor? _mainThreadExecutor;
    private MainThreadQueue? _mainThread;
    private bool _isInitedAready;
    private Action? _onFinish;
    private Coroutine? _cor_waitForInternet;

    protected StandaloneNetworkImplementation(DiContainer container, StoreId configStore, BaseAdScript interstitial, BaseAdScript reward, BaseAdScript banner)
    {
        _interstitialUnit = interstitial;
        _rewardUnit = reward;
        _bannerUnit = banner;
        _diContainer = container;
        _appConfig = container.Resolve<IAppConfigProvider>().AppConfig;
        MobileStoreConfig = AdapterSupport.StoreConfig(_appConfig, configStore);
    }

    /// <summary>The SDK's once-per-run initialisation state.</summary>
    internal enum InitState
    {
        NotStarted = 0,
        Started = 1,
        Finished = 2,
    }

    /// <summary>The initialisation state of the current run.</summary>
    internal static InitState State => RunState.Value;

    public abstract string ImplId { get; }

    public abstract string PriorityId { get; }

    public abstract string Description { get; }

    /// <summary>The network serves no app-open ads: always false, writes are ignored.</summary>
    public bool AppOpen_IsPaused
    {
        get => false;
        set { }
    }

    internal IReadOnlyList<BaseAdScript> Ads => _ads;

    /// <summary>The store entry of the configuration that the network reads its ids from.</summary>
    protected MobileStoreConfig MobileStoreConfig { get; }

    protected GlobalCoroutinePlayer? GlobalCoroutinePlayer => _globalCoroutinePlayer;

    protected IMainThreadExecutor? MainThreadExecutor => _mainThreadExecutor;

    public void Init(List<AdsType> adsTypes)
    {
        _globalCoroutinePlayer = _diContainer.Resolve<GlobalCoroutinePlayer>();
        _mainThreadExecutor = _diContainer.Resolve<IMainThreadExecutor>();
        _mainThread = _diContainer.Resolve<MainThreadQueue>();
        var set = new HashSet<AdsType>(adsTypes);
        WaitForInternetReachability(() => InitAds(set));
    }

    public abstract void ShowInterstitial(Action? closeCallback);

    public abstract void ShowReward(Action<bool>? closeCallback);

    public void ShowRewardedInterstitial(Action<bool>? closeCallback) =>
        throw new NotImplementedException(NotServedReason(AdsType.RewardedInterstitial));

    public string? NotServedReason(AdsType adsType) =>
        adsType == AdsType.RewardedInterstitial ? ImplId + " serves no rewarded interstitials." : null;

    public void ShowAppOpen(Action? closeCallback) => closeCallback?.Invoke();

    public abstract void ShowBanner();

    public abstract void HideBanner();

    public abstract System.Numerics.Vector2 GetBannerSize();

    public bool IsReadyForShow(AdsType adsType) => AdapterSupport.IsReadyForShow(_ads, adsType, ImplId);

    public bool IsExecutionNow(AdsType adsType) => AdapterSupport.IsExecutionNow(_ads, adsType, ImplId);

    public bool HasEarnedReward(AdsType adsType) => AdapterSupport.HasEarnedReward(_ads, adsType);

    public void AbandonShowing(AdsType adsType) => AdapterSupport.AbandonShowing(_ads, adsType);

    public void Dispose()
    {
        for (int i = 0; i < _ads.Count; i++)
        {
            _ads[i].Dispose();
        }
    }

    /// <summary>Starts the SDK once; its ready report must end in <see cref="CompleteInit"/>.</summary>
    protected abstract void StartSdk();

    /// <summary>Called on the main thread once the SDK is ready, before the units start.</summary>
    protected virtual void OnSdkReady()
    {
    }

    /// <summary>
    /// The SDK is ready: the units start, once. A second report (the SDK recovering once more, or the listener
    /// and a poll both noticing) starts nothing twice.
    /// </summary>
    protected void CompleteInit(string logLine)
    {
        if (_isInitedAready)
        {
            return;
        }

        Log.Info(logLine);
        RunState.Value = InitState.Finished;
        _isInitedAready = true;
        OnSdkReady();
        _onFinish?.Invoke();
    }

    protected bool IsOnMainThread() => _mainThread is null || _mainThread.IsMainThread;

    // The SDKs report on any thread; unit initialisation touches the routine host and the engine, so their
    // reports are carried to the main thread when they arrive elsewhere.
    protected void OnMainThread(Action action)
    {
        if (IsOnMainThread())
        {
            action();
        }
        else
        {
            _mainThreadExecutor!.ExecuteInMainThread(action);
        }
    }

    private void WaitForInternetReachability(Action onFinish)
    {
        if (_cor_waitForInternet is not null)
        {
            return;
        }

        _cor_waitForInternet = AdapterSupport.StartTracked(_globalCoroutinePlayer!, Cor_WaitForInternet(onFinish));
    }

    private IEnumerator Cor_WaitForInternet(Action onFinish)
    {
        while (!AdapterSupport.IsInternetReachable())
        {
            yield return InternetCheckDelay;
        }

        onFinish();
        _cor_waitForInternet = null;
    }

    private void InitAds(HashSet<AdsType> set)
    {
        Log.Info(typeof(TSelf).Name + " Init");
        _ads.Clear();
        if (set.Contains(AdsType.Interstitial))
        {
            _ads.Add(_interstitialUnit);
        }

        if (set.Contains(AdsType.Reward))
        {
            _ads.Add(_rewardUnit);
        }

        if (set.Contains(AdsType.Banner))
        {
            _ads.Add(_bannerUnit);
        }

        if (RunState.Value != InitState.NotStarted)
        {
            throw new InvalidOperationException(ImplId + " init error!");
        }

        RunState.Value = InitState.Started;
        _onFinish = () =>
        {
            for (int i = 0; i < _ads.Count; i++)
            {
                _ads[i].Init(_globalCoroutinePlayer!, _mainThreadExecutor!, _appConfig);
            }
        };
        StartSdk();
    }
}
