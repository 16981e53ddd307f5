/*
 * Brings up the Kidoz SDK and passes show, hide and query calls on to its banner, interstitial and
 * reward units. Init waits for a reachable network, InitAds collects the requested units, and
 * InitKidoz subscribes to the SDK events and starts it. The success event is carried to the main
 * thread, where OnInitSucces runs the stored _onFinish and so initialises the collected units. The
 * run-wide InitState allows one start per engine, while _isInitedAready guards this instance
 * against a repeated success.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Game.Ads;
using DressUp.Game.Shell;
using DressUp.Game.Utils;
using DressUp.Sdk.Ads.Kidoz;

namespace DressUp.Game.Adapters.Kidoz;

/// <summary>
/// The Kidoz network behind the adapter contract: waits for internet reachability, initialises the SDK
/// once per run with the publisher id and security token, and starts its units on the SDK's success
/// event. An init error is logged and not retried.
/// </summary>
public class KidozImplementation : IAdsImplementation
{
    /// <summary>
    /// Static, so all instances in one engine share it: once one has started the SDK, InitKidoz
    /// throws for another.
    /// </summary>
    private static readonly RunScopedState<InitState> RunState = new();
    private static readonly WaitForSecondsRealtime InternetCheckDelay = new(0.5f);

    private readonly KidozBanner _banner;
    private readonly KidozInterstitial _interstitial;
    private readonly KidozReward _reward;
    /// <summary>
    /// Holds only the requested units and stays empty until InitAds runs; the show and hide methods
    /// use the unit fields directly instead.
    /// </summary>
    private readonly List<BaseAdScript> _ads;
    private readonly DiContainer _diContainer;
    private GlobalCoroutinePlayer? _globalCoroutinePlayer;
    private IMainThreadExecutor? _mainThreadExecutor;
    private readonly AppConfig _appConfig;
    private readonly MobileStoreConfig _mobileStoreConfig;
    private bool _isInitedAready;
    private Action? _onFinish;
    private Coroutine? _cor_waitForInternet;
    private MainThreadQueue? _mainThread;
    private readonly Action<string> _initSuccessRelay;
    private readonly Action<string> _initErrorRelay;

    public KidozImplementation(DiContainer container)
    {
        _banner = new KidozBanner(AdsType.Banner);
        _interstitial = new KidozInterstitial(AdsType.Interstitial);
        _reward = new KidozReward(AdsType.Reward);
        _ads = new List<BaseAdScript>();
        _diContainer = container;
        _appConfig = container.Resolve<IAppConfigProvider>().AppConfig;
        _mobileStoreConfig = AdapterSupport.StoreConfig(_appConfig, TargetStore.StoreId);
        // The relays read _mainThread when an event arrives, not here, so they can be built before
        // Init has set it.
        _initSuccessRelay = value => OnMainThread(() => OnInitSucces(value));
        _initErrorRelay = message => OnMainThread(() => OnInitError(message));
    }

    /// <summary>
    /// Started lasts from just before the SDK call until a success; an init error leaves it there.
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

    public string ImplId => "Kidoz";

    public string PriorityId => "kidoz_standalone";

    public string Description => "Standalone 8.9.7";

    /// <summary>Kidoz serves no app-open ads: always false, writes are ignored.</summary>
    public bool AppOpen_IsPaused
    {
        get => false;
        set { }
    }

    internal IReadOnlyList<BaseAdScript> Ads => _ads;

    public void Init(List<AdsType> adsTypes)
    {
        // These fields must be set before the wait begins: with the network already reachable, the
        // routine runs through InitAds and the SDK start inside this call.
        _globalCoroutinePlayer = _diContainer.Resolve<GlobalCoroutinePlayer>();
        _mainThreadExecutor = _diContainer.Resolve<IMainThreadExecutor>();
        _mainThread = Engine.Engine.Current.MainThread;
        // A copy of the request, so changes the caller makes to its list during the wait have no
        // effect.
        var set = new HashSet<AdsType>(adsTypes);
        WaitForInternetReachability(() => InitAds(set));
    }

    public void ShowInterstitial(Action? closeCallback) => _interstitial.Show(closeCallback);

    public void ShowReward(Action<bool>? closeCallback) => _reward.Show(closeCallback);

    public void ShowRewardedInterstitial(Action<bool>? closeCallback) =>
        throw new NotImplementedException("Kidoz serves no rewarded interstitials.");

    /// <summary>
    /// With no ad to show, the callback runs at once, so a caller waiting for the close can go on.
    /// </summary>
    public void ShowAppOpen(Action? closeCallback) => closeCallback?.Invoke();

    public void ShowBanner() => _banner.Show();

    public void HideBanner() => _banner.Hide();

    public Vector2 GetBannerSize() => _banner.GetBannerSize();

    public bool IsReadyForShow(AdsType adsType) => AdapterSupport.IsReadyForShow(_ads, adsType, "Kidoz");

    public bool IsExecutionNow(AdsType adsType) => AdapterSupport.IsExecutionNow(_ads, adsType, "Kidoz");

    /// <summary>
    /// Reaches only units collected by InitAds; KidozUnit.Dispose does nothing for one that has not
    /// subscribed.
    /// </summary>
    public void Dispose()
    {
        for (int i = 0; i < _ads.Count; i++)
            _ads[i].Dispose();
    }

    /// <summary>The SDK started. A second success (the SDK recovering once more) starts nothing twice.</summary>
    public void OnInitSucces(string value)
    {
        // Without this guard a repeated success would run Init on the units again, and each would
        // start another load.
        if (_isInitedAready)
            return;
        Log.Info("Kidoz initialization complete. ('" + value + "')");
        _state = InitState.Finished;
        _isInitedAready = true;
        _onFinish?.Invoke();
    }

    /// <summary>The SDK could not start; there is no retry, so Kidoz stays off unless a success follows.</summary>
    public void OnInitError(string message) => Log.Info("Kidoz Initialization Failed: " + message);

    // The SDK raises its events on any thread; unit initialisation touches the routine host and the
    // engine, so the two init reports are carried to the main thread when they arrive elsewhere.
    private void OnMainThread(Action action)
    {
        // _mainThread is null only before Init, and the action then runs on the calling thread.
        // Init sets the executor before _mainThread, so the executor is there whenever the other
        // branch is taken.
        if (_mainThread is null || _mainThread.IsMainThread)
            action();
        else
            _mainThreadExecutor!.ExecuteInMainThread(action);
    }

    private void WaitForInternetReachability(Action onFinish)
    {
        // A second Init during the wait is dropped together with its ad types; the first request
        // stands.
        if (_cor_waitForInternet is not null)
            return;
        // A routine that ends inside this call yields null here. Storing its finished handle
        // instead would overwrite the null the routine had just set and make the check above turn
        // later calls away.
        _cor_waitForInternet = AdapterSupport.StartTracked(_globalCoroutinePlayer!, Cor_WaitForInternet(onFinish));
    }

    private IEnumerator Cor_WaitForInternet(Action onFinish)
    {
        // Reachability is tested before the first wait, then about every 0.5 s of real time with
        // no limit on tries: a network back after 1.2 s is noticed at about 1.5 s.
        while (!AdapterSupport.IsInternetReachable())
            yield return InternetCheckDelay;
        onFinish();
        _cor_waitForInternet = null;
    }

    private void InitAds(HashSet<AdsType> set)
    {
        Log.Info("KidozImplementation Init");
        // The list is filled before InitKidoz because the completion callback walks it. Its order
        // is also the order in which units initialise: interstitial, reward, banner. Other ad
        // types in the set add nothing.
        _ads.Clear();
        if (set.Contains(AdsType.Interstitial))
            _ads.Add(_interstitial);
        if (set.Contains(AdsType.Reward))
            _ads.Add(_reward);
        if (set.Contains(AdsType.Banner))
            _ads.Add(_banner);
        InitKidoz(() =>
        {
            for (int i = 0; i < _ads.Count; i++)
                _ads[i].Init(_globalCoroutinePlayer!, _mainThreadExecutor!, _appConfig);
        });
    }

    private void InitKidoz(Action? onFinish)
    {
        // Anything but NotStarted means the SDK was already asked to start in this run, even if
        // that attempt ended in an error.
        if (_state != InitState.NotStarted)
            throw new InvalidOperationException("Kidoz init error!");
        // State, callback and subscriptions are all in place before Initialize, so a success
        // raised inside that call finds _onFinish set and its Finished is not overwritten by
        // Started.
        _state = InitState.Started;
        _onFinish = onFinish;
        KidozSdk.InitSuccess += _initSuccessRelay;
        KidozSdk.InitError += _initErrorRelay;
        KidozSdk.Initialize(_mobileStoreConfig.Kidoz_publisherId ?? "", _mobileStoreConfig.Kidoz_securityToken ?? "");
    }
}
