/*
 * Runs AdMob for the ad service through one unit per format. Init waits for internet, then for
 * consent, then lists the requested units, starts the SDK and initialises those units once the SDK
 * has finished. Show and hide calls go straight to the unit concerned, while the questions about
 * readiness, running and rewards search the list, which stays empty until both waits are over. An
 * app-open request travels the other way, from the unit through the dispatcher to the service. The
 * SDK's start state is static, so all instances share it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Di;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Utils;
using DressUp.Sdk.Ads.Google;
using DressUp.Sdk.Consent;

namespace PastelPaw.Monetization.Adapters.Admob;

/// <summary>
/// The AdMob network behind the adapter contract. It waits for internet reachability and then for the
/// consent status "obtained", initialises the SDK once per run with the store's request configuration,
/// and only then starts the units of the requested formats.
/// </summary>
public class AdmobImplementation : IAdsImplementation
{
    /// <summary>
    /// Static because the SDK is started once per run, whichever instance does it.
    /// </summary>
    private static readonly RunScopedState<InitState> RunState = new();

    private readonly AdmobInterstitial _interstitial;
    private readonly AdmobReward _reward;
    private readonly AdmobRewardedInterstitial _rewardedInterstitial;
    private readonly AdmobBanner _banner;
    private readonly AdmobAppOpen _appOpen;
    /// <summary>
    /// Only the requested units. A unit left out still exists but is never initialised, so it loads
    /// nothing and showing its ad is refused.
    /// </summary>
    private readonly List<BaseAdScript> _ads;
    private readonly DiContainer _diContainer;
    private GlobalCoroutinePlayer? _globalCoroutinePlayer;
    private IMainThreadExecutor? _mainThreadExecutor;
    private IAppOpenEventDispatcher? _appOpenEventDispatcher;
    private readonly AppConfig _appConfig;
#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    private readonly WaitForCanRequestAds canRequestAds;
    private readonly WaitForInternetReachability internetReachability;
#pragma warning restore IDE1006

    public AdmobImplementation(DiContainer container)
    {
        _interstitial = new AdmobInterstitial(AdsType.Interstitial);
        _reward = new AdmobReward(AdsType.Reward);
        _rewardedInterstitial = new AdmobRewardedInterstitial(AdsType.RewardedInterstitial);
        _banner = new AdmobBanner(AdsType.Banner);
        _appOpen = new AdmobAppOpen(AdsType.AppOpen);
        _ads = new List<BaseAdScript>();
        _diContainer = container;
        _appConfig = container.Resolve<IAppConfigProvider>().AppConfig;
        canRequestAds = new WaitForCanRequestAds();
        internetReachability = new WaitForInternetReachability();
    }

    /// <summary>The SDK's once-per-run initialisation state.</summary>
    internal enum InitState
    {
        NotStarted = 0,
        Started = 1,
        Finished = 2,
    }

    /// <summary>The initialisation state of the current run.</summary>
    internal static InitState State => _state;

    private static InitState _state
    {
        get => RunState.Value;
        set => RunState.Value = value;
    }

    public string ImplId => "Admob";

    public string PriorityId => AdmobModule.Instance.PriorityId;

    public string Description => "AdMob 7.4.1 (UA 3.3.0 + Kidoz 8.9.7)";

    public bool AppOpen_IsPaused
    {
        // The unit exists from the constructor on, so pausing works before Init and is kept
        // through the waits.
        get => _appOpen.IsPaused;
        set => _appOpen.IsPaused = value;
    }

    /// <summary>The units in use, in order (empty until the SDK step).</summary>
    internal IReadOnlyList<BaseAdScript> Ads => _ads;

    public void Init(List<AdsType> adsTypes)
    {
        _globalCoroutinePlayer = _diContainer.Resolve<GlobalCoroutinePlayer>();
        _mainThreadExecutor = _diContainer.Resolve<IMainThreadExecutor>();
        _appOpenEventDispatcher = _diContainer.Resolve<IAppOpenEventDispatcher>();
        _appOpen.OnAppOpenRequest += HandleAppOpenRequest;
        // The set is a copy: duplicates count once, and later changes to the caller's list have no
        // effect on the delayed InitAds.
        var set = new HashSet<AdsType>(adsTypes);
        var host = _globalCoroutinePlayer;
        // Consent is polled only after the internet has been reached, and reachability is not
        // checked again during that second wait.
        internetReachability.Wait(host, () => canRequestAds.Wait(host, () => InitAds(set)));
    }

    public void ShowInterstitial(Action? closeCallback) => _interstitial.Show(closeCallback);

    public void ShowReward(Action<bool>? closeCallback) => _reward.Show(closeCallback);

    public void ShowRewardedInterstitial(Action<bool>? closeCallback) => _rewardedInterstitial.Show(closeCallback);

    public void ShowAppOpen(Action? closeCallback) => _appOpen.Show(closeCallback);

    public void ShowBanner() => _banner.Show();

    public void HideBanner() => _banner.Hide();

    public Vector2 GetBannerSize() => _banner.GetBannerSize();

    public bool IsReadyForShow(AdsType adsType) => AdapterSupport.IsReadyForShow(_ads, adsType, "Admob");

    public bool IsExecutionNow(AdsType adsType) => AdapterSupport.IsExecutionNow(_ads, adsType, "Admob");

    public bool HasEarnedReward(AdsType adsType) => AdapterSupport.HasEarnedReward(_ads, adsType);

    public void AbandonShowing(AdsType adsType) => AdapterSupport.AbandonShowing(_ads, adsType);

    public void Dispose()
    {
        for (int i = 0; i < _ads.Count; i++)
        {
            _ads[i].Dispose();
        }

        // Removed whether or not app-open was requested, because Init subscribes in both cases.
        _appOpen.OnAppOpenRequest -= HandleAppOpenRequest;
    }

    private void InitAds(HashSet<AdsType> set)
    {
        Log.Info("AdmobImplementation Init");
        // The adding order is also the order in which the units are initialised and begin loading.
        // Until the SDK has finished they are listed but hold no ad.
        _ads.Clear();
        AddIfRequested(_interstitial, set);
        AddIfRequested(_reward, set);
        AddIfRequested(_banner, set);
        AddIfRequested(_rewardedInterstitial, set);
        AddIfRequested(_appOpen, set);
        InitAdmob(() =>
        {
            for (int i = 0; i < _ads.Count; i++)
            {
                _ads[i].Init(_globalCoroutinePlayer!, _mainThreadExecutor!, _appConfig);
            }
        });
    }

    private void AddIfRequested(BaseAdScript unit, HashSet<AdsType> set)
    {
        if (set.Contains(unit.AdsType))
        {
            _ads.Add(unit);
        }
    }

    private void InitAdmob(Action? onFinish)
    {
        // Both Started and Finished are refused, so a second start in the same run throws instead
        // of initialising the SDK twice.
        if (_state != InitState.NotStarted)
        {
            throw new InvalidOperationException("AdMob init error!");
        }

        // Set before any SDK call, so another start is refused while this one is still under way.
        _state = InitState.Started;

        var storeConfig = AdapterSupport.StoreConfig(_appConfig, TargetStore.StoreId);
        var requestConfiguration = AdmobRequestCreator.Inst.CreateRequestConfiguration(storeConfig);
        if (requestConfiguration is null)
        {
            Log.Error("InitAdmob RequestConfiguration == NULL");
        }

        // Must come before Initialize, so that the child-directed tag and test devices already
        // apply when the units send their first requests.
        GoogleMobileAds.SetRequestConfiguration(requestConfiguration);

        var executor = _mainThreadExecutor!;
        // The SDK may answer on another thread, so the state change and the units' start are
        // handed to the main thread. Finished is set first, so the units start with the state
        // already complete.
        GoogleMobileAds.Initialize(_ => executor.ExecuteInMainThread(() =>
        {
            _state = InitState.Finished;
            onFinish?.Invoke();
        }));
    }

    /// <summary>
    /// Nothing is shown here: the dispatcher gets this instance, and the ad appears only when
    /// ShowAppOpen is called.
    /// </summary>
    private void HandleAppOpenRequest() => _appOpenEventDispatcher?.DispatchShowEvent(this);

    /// <summary>Polls a condition on a routine host until waiting is no longer needed, then calls on.</summary>
    internal abstract class AWaitFor
    {
        /// <summary>
        /// Null means idle; Wait uses it to drop overlapping calls.
        /// </summary>
        private Coroutine? _cor_wait;
        private readonly Func<bool>? _isNeedWait;
        private readonly float _timeDelay;
        /// <summary>
        /// One delay object serves all the pauses of this instance. It counts real time, so a
        /// stopped or slowed game clock does not hold up the checks.
        /// </summary>
        private readonly WaitForSecondsRealtime _delay;

        protected AWaitFor(Func<bool>? isNeedWait, float timeDelay)
        {
            _isNeedWait = isNeedWait;
            _timeDelay = timeDelay;
            _delay = new WaitForSecondsRealtime(timeDelay);
        }

        /// <summary>Seconds of real time between two checks.</summary>
        internal float TimeDelay => _timeDelay;

        /// <summary>True while a wait runs.</summary>
        internal bool IsWaiting => _cor_wait is not null;

        /// <summary>Waits on <paramref name="host"/>; a second call while waiting is dropped.</summary>
        public void Wait(Behaviour host, Action? onFinish)
        {
            if (_cor_wait is not null)
            {
                return;
            }

            _cor_wait = AdapterSupport.StartTracked(host, CorWait(onFinish));
        }

        private IEnumerator CorWait(Action? onFinish)
        {
            // The condition is tested before the first pause, so a null or already cleared
            // condition finishes without yielding. With 0.5 s between checks, a condition that
            // clears after 1.2 s is noticed at about 1.5 s.
            while (_isNeedWait is not null && _isNeedWait())
            {
                yield return _delay;
            }

            // Cleared before the callback, so that onFinish may start a new wait on this same
            // object.
            _cor_wait = null;
            onFinish?.Invoke();
        }
    }

    /// <summary>Waits while the device reports no internet reachability.</summary>
    internal sealed class WaitForInternetReachability : AWaitFor
    {
        public WaitForInternetReachability()
            : base(static () => !AdapterSupport.IsInternetReachable(), 0.5f)
        {
        }
    }

    /// <summary>Waits while the consent status is anything but "obtained" (so "not required" waits for ever).</summary>
    internal sealed class WaitForCanRequestAds : AWaitFor
    {
        public WaitForCanRequestAds()
            : base(static () => ConsentInformation.ConsentStatus != ConsentStatus.Obtained, 0.5f)
        {
        }
    }
}
