/*
 * Brings up the UnityAds SDK and passes show, hide and query calls on to its interstitial, reward
 * and banner units. Init waits for a reachable network, InitAds collects the requested units, and
 * InitUnityAds starts the SDK with this object as listener and WaitInit as a poll beside it. Both
 * routes end in OnInitializationComplete, which moves to the main thread, lets only the first
 * report through and runs _onFinish to initialise the units. The run-wide InitState allows one SDK
 * start per engine.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Game.Ads;
using DressUp.Game.Shell;
using DressUp.Game.Utils;
using DressUp.Sdk.Ads.UnityAds;

namespace DressUp.Game.Adapters.UnityAds;

/// <summary>
/// The UnityAds network behind the adapter contract: waits for internet reachability, initialises the SDK
/// once per run and starts its units when the SDK reports itself ready, through the listener or the
/// per-frame poll, whichever comes first. It always reads the Google Play entry of the configuration.
/// </summary>
public class UnityAdsImplementation : IAdsImplementation, IUnityAdsInitializationListener
{
    /// <summary>
    /// Shared by all instances in one engine, unlike _isInitedAready, which belongs to one
    /// instance.
    /// </summary>
    private static readonly RunScopedState<InitState> RunState = new();
    private static readonly WaitForSecondsRealtime InternetCheckDelay = new(0.5f);

    private readonly UnityAdsInterstitial _interstitial;
    private readonly UnityAdsBanner _banner;
    private readonly UnityAdsReward _reward;
    /// <summary>
    /// Empty until InitAds has run; Dispose therefore reaches only units that were requested and
    /// collected.
    /// </summary>
    private readonly List<BaseAdScript> _ads;
    private readonly DiContainer _diContainer;
    private GlobalCoroutinePlayer? _globalCoroutinePlayer;
    private IMainThreadExecutor? _mainThreadExecutor;
    private readonly AppConfig _appConfig;
    private readonly MobileStoreConfig _mobileStoreConfig;
    private string? _version_val;
    private bool _isInitedAready;
    private Action? _onFinish;
    /// <summary>
    /// The running poll, or null when none runs; OnInitializationComplete uses it to stop the poll.
    /// </summary>
    private Coroutine? _cor_waitInit;
    private Coroutine? _cor_waitForInternet;
    private MainThreadQueue? _mainThread;

    public UnityAdsImplementation(DiContainer container)
    {
        _interstitial = new UnityAdsInterstitial(AdsType.Interstitial);
        _banner = new UnityAdsBanner(AdsType.Banner);
        _reward = new UnityAdsReward(AdsType.Reward);
        _ads = new List<BaseAdScript>();
        _diContainer = container;
        _appConfig = container.Resolve<IAppConfigProvider>().AppConfig;
        _mobileStoreConfig = AdapterSupport.StoreConfig(_appConfig, StoreId.STORE_GOOGLEPLAY);
    }

    /// <summary>
    /// Moves from NotStarted to Started just before the SDK call and to Finished on the first
    /// completion; a reported failure leaves it at Started.
    /// </summary>
    internal enum InitState
    {
        NotStarted = 0,
        Started = 1,
        Finished = 2,
    }

    internal static InitState State => _state;

    private static InitState _state
    {
        get => RunState.Value;
        set => RunState.Value = value;
    }

    public string ImplId => "UnityAds";

    public string PriorityId => "unityads_standalone";

    /// <summary>
    /// The SDK is asked for its version on the first read only; later reads use the kept string.
    /// </summary>
    public string Description => "Standalone " + (_version_val ??= UnityAdsSdk.Version);

    /// <summary>UnityAds serves no app-open ads: always false, writes are ignored.</summary>
    public bool AppOpen_IsPaused
    {
        get => false;
        set { }
    }

    internal IReadOnlyList<BaseAdScript> Ads => _ads;

    public void Init(List<AdsType> adsTypes)
    {
        // Resolved before the wait starts, since a network that is already reachable takes the
        // routine through to the SDK start within this call.
        _globalCoroutinePlayer = _diContainer.Resolve<GlobalCoroutinePlayer>();
        _mainThreadExecutor = _diContainer.Resolve<IMainThreadExecutor>();
        _mainThread = Engine.Engine.Current.MainThread;
        // The set is the request as it stands now; later changes to the caller's list do not reach
        // the waiting routine.
        var set = new HashSet<AdsType>(adsTypes);
        WaitForInternetReachability(() => InitAds(set));
    }

    public void ShowInterstitial(Action? closeCallback) => _interstitial.Show(closeCallback);

    public void ShowReward(Action<bool>? closeCallback) => _reward.Show(closeCallback);

    public void ShowRewardedInterstitial(Action<bool>? closeCallback) =>
        throw new NotImplementedException("UnityAds serves no rewarded interstitials.");

    /// <summary>
    /// Nothing is shown, so the close is reported immediately and the caller's flow continues.
    /// </summary>
    public void ShowAppOpen(Action? closeCallback) => closeCallback?.Invoke();

    public void ShowBanner() => _banner.Show();

    public void HideBanner() => _banner.Hide();

    public Vector2 GetBannerSize() => _banner.GetBannerSize();

    public bool IsReadyForShow(AdsType adsType) => AdapterSupport.IsReadyForShow(_ads, adsType, "UnityAds");

    public bool IsExecutionNow(AdsType adsType) => AdapterSupport.IsExecutionNow(_ads, adsType, "UnityAds");

    public void Dispose()
    {
        for (int i = 0; i < _ads.Count; i++)
            _ads[i].Dispose();
    }

    /// <summary>
    /// The SDK is ready (its listener or the poll). Its listener may call from an SDK thread; the report
    /// is then handed to the main thread, where the routine host, the guard and the units live.
    /// </summary>
    public void OnInitializationComplete()
    {
        // Off the main thread the method only queues itself and leaves; the queued call passes
        // this test and does the work, so the guard below is read and written on one thread.
        if (!IsOnMainThread())
        {
            _mainThreadExecutor!.ExecuteInMainThread(OnInitializationComplete);
            return;
        }

        // The listener and the poll can both report the same start. The later one stops here,
        // which keeps the units from being initialised twice.
        if (_isInitedAready)
            return;
        Log.Info("Unity Ads initialization complete.");
        _state = InitState.Finished;
        _isInitedAready = true;
        // Set when the listener came first, and the poll is then no longer needed. When the poll
        // itself calls, it has already cleared the field, so it does not stop itself.
        if (_cor_waitInit is not null)
        {
            _globalCoroutinePlayer?.StopCoroutine(_cor_waitInit);
            _cor_waitInit = null;
        }
        _onFinish?.Invoke();
    }

    /// <summary>
    /// A failure is only logged: the state stays Started and the poll keeps running, so the units
    /// still start if the SDK later reports itself initialised.
    /// </summary>
    public void OnInitializationFailed(UnityAdsInitError error, string message)
    {
        if (!IsOnMainThread())
        {
            _mainThreadExecutor!.ExecuteInMainThread(() => OnInitializationFailed(error, message));
            return;
        }
        Log.Info("Unity Ads Initialization Failed: " + error + " - " + message);
    }

    /// <summary>
    /// Before Init there is no queue to ask, and the caller's thread is taken as the main one.
    /// </summary>
    private bool IsOnMainThread() => _mainThread is null || _mainThread.IsMainThread;

    private void WaitForInternetReachability(Action onFinish)
    {
        // While one wait is running, a further Init adds nothing and its ad types are not merged
        // in.
        if (_cor_waitForInternet is not null)
            return;
        // StartTracked gives null if the network was reachable at once and the routine has already
        // ended, so the field does not keep a finished handle.
        _cor_waitForInternet = AdapterSupport.StartTracked(_globalCoroutinePlayer!, Cor_WaitForInternet(onFinish));
    }

    private IEnumerator Cor_WaitForInternet(Action onFinish)
    {
        // The first test comes before any delay; after that the loop polls about every 0.5 s of
        // real time for as long as the network is away.
        while (!AdapterSupport.IsInternetReachable())
            yield return InternetCheckDelay;
        onFinish();
        _cor_waitForInternet = null;
    }

    private void InitAds(HashSet<AdsType> set)
    {
        Log.Info("UnityAdsImplementation Init");
        // Collected before the SDK starts, because the completion may come during that call and
        // goes through this list in order.
        _ads.Clear();
        if (set.Contains(AdsType.Interstitial))
            _ads.Add(_interstitial);
        if (set.Contains(AdsType.Reward))
            _ads.Add(_reward);
        if (set.Contains(AdsType.Banner))
            _ads.Add(_banner);
        InitUnityAds(() =>
        {
            for (int i = 0; i < _ads.Count; i++)
                _ads[i].Init(_globalCoroutinePlayer!, _mainThreadExecutor!, _appConfig);
        });
    }

    private void InitUnityAds(Action? onFinish)
    {
        // One start per run: a second instance, or a second Init after the first wait ended, fails
        // here instead of calling the SDK again.
        if (_state != InitState.NotStarted)
            throw new InvalidOperationException("UnityAds init error!");
        // State and callback are set ahead of Initialize, as the listener may report inside it;
        // setting them afterwards would put Started over Finished and leave that report without a
        // callback.
        _state = InitState.Started;
        _onFinish = onFinish;
        UnityAdsSdk.Initialize(_mobileStoreConfig.UnityAds_gameId ?? "", _mobileStoreConfig.UnityAds_useTestMode, this);
        // If the listener already reported inside Initialize and IsInitialized is true, the poll
        // ends within StartTracked, its completion is turned away by the guard and null is stored.
        if (_cor_waitInit is null)
            _cor_waitInit = AdapterSupport.StartTracked(_globalCoroutinePlayer!, WaitInit());
    }

    private IEnumerator WaitInit()
    {
        // Checked once per frame with no time limit.
        while (!UnityAdsSdk.IsInitialized)
            yield return null;
        // Cleared first: the completion stops a running poll, and this one is ending by itself.
        _cor_waitInit = null;
        OnInitializationComplete();
    }
}
