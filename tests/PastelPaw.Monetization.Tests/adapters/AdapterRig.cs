/*
 * Builds a simulated game session in which ad network adapters run without a device. The
 * constructor wires everything in a fixed order: the headless host, then the SDK settings and
 * runtime, then the store entry and app config, and last the container from which the adapters are
 * built. A test then creates an adapter on the container, scripts the SDK's answers through
 * Script, moves time on with the step methods, and reads the outcome from Inspect, the log or the
 * recorded requests. Time passes for the engine as the test steps it, so waits are measured with
 * Now and not with a wall clock.
 */
using System.Collections.Concurrent;
using DressUp.Engine.Di;
using DressUp.Engine.Hosting;
using DressUp.Engine.Platform;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Tests.Ads;
using DressUp.Sdk;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Consent;

namespace PastelPaw.Monetization.Tests.Adapters;

/// <summary>Records the adapters' app-open requests instead of passing them to a service.</summary>
public sealed class RecordingAppOpenDispatcher : IAppOpenEventDispatcher
{
    /// <summary>
    /// Raised from DispatchShowEvent, and without a subscriber the request is only recorded.
    /// </summary>
    public event Action<IAdsImplementation>? OnOnAppOpenRequestToShow;

    public List<IAdsImplementation> Requests { get; } = [];

    public void DispatchShowEvent(IAdsImplementation implementation)
    {
        // Recorded before the event is raised, so a handler that looks at Requests already finds
        // its own entry.
        Requests.Add(implementation);
        OnOnAppOpenRequestToShow?.Invoke(implementation);
    }

    /// <summary>
    /// Does nothing, so requests are recorded whatever was passed here. A test that expects no
    /// request while paused therefore checks the pause flag of the adapter, not this class.
    /// </summary>
    public void Pause(bool paused)
    {
    }
}

/// <summary>
/// A headless engine with SDK stand-ins that answer after fixed latencies, a container holding what the
/// network adapters resolve, and a watch on the thread of every line the adapters log.
/// </summary>
public sealed class AdapterRig : IDisposable
{
    public const string PackageId = "com.pastelpaw.test";

    /// <summary>
    /// A concurrent queue because log lines may be written from SDK worker threads while the test
    /// thread reads them.
    /// </summary>
    private readonly ConcurrentQueue<(string Message, int Thread)> _lines = new();

    public AdapterRig(
        Action<SdkSettings>? sdk = null,
        Action<MobileStoreConfig>? store = null,
        NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        bool consentObtained = true,
        HeadlessOptions? options = null,
        IEnumerable<AdNetworkModule>? moreNetworks = null,
        MobileStoreConfig? storeEntry = null)
    {
        Host = new HeadlessHost(options ?? new HeadlessOptions { Reachability = reachability });
        // Set even when the caller passed its own options, so the reachability argument wins over
        // the value inside them.
        Host.Reachability.Reachability = reachability;
        Host.Settings.Set(AppSettings.PackageId, PackageId);
        // The thread that constructs the rig counts as the main thread, so a test has to build and
        // step the rig on the same one. Taken before any adapter exists, so each adapter line can
        // be compared with it.
        MainThreadId = Environment.CurrentManagedThreadId;
        Host.Log.LineWritten += line => _lines.Enqueue((line.Message, Environment.CurrentManagedThreadId));

        var settings = SdkSettings.Deterministic();
        // Puts callbacks on the main thread as the default. It has to come before the sdk delegate
        // runs, or a test that asks for SdkCallbackThread.Worker would have its choice
        // overwritten.
        foreach (var network in AdNetworks.All)
        {
            network.SettingsIn(settings).CallbackThread = SdkCallbackThread.Main;
        }

        settings.Consent.CallbackThread = SdkCallbackThread.Main;
        sdk?.Invoke(settings);
        Sdk = SdkRuntime.Attach(Host.Engine, settings, moreNetworks ?? []);
        // Consent is stored before any adapter can be created, so by default Init finds it already
        // given. Pass false to test the adapters without it.
        if (consentObtained)
        {
            Sdk.Inspect.StoreConsentChoice(ConsentChoice.Consent, personalized: true);
        }

        // A storeEntry replaces all of these defaults and is not merged with them: ids it leaves
        // out stay unset. The store delegate runs afterwards on whichever entry was chosen, and
        // changes that object itself.
        Store = storeEntry ?? new MobileStoreConfig
        {
            BannerCheckDelaySeconds = 5,
            InterstitialColdownSeconds = 0,
            Admob_idInterstitial = "admob-interstitial",
            Admob_idReward = "admob-reward",
            Admob_idRewardInterstitial = "admob-rewarded-interstitial",
            Admob_idBanner = "admob-banner",
            Admob_idAppopen = "admob-appopen",
            UnityAds_gameId = "1234567",
            UnityAds_idInterstitial = "Interstitial_Android",
            UnityAds_idReward = "Rewarded_Android",
            UnityAds_idBanner = "Banner_Android",
            Kidoz_publisherId = "15327",
            Kidoz_securityToken = "token",
        };
        store?.Invoke(Store);
        // Holds the same Store object that the rig exposes, not a second one.
        AppConfig = new AppConfig
        {
            AppId = "Test",
            MobileStoreConfigs = new Dictionary<StoreId, MobileStoreConfig> { [StoreId.STORE_GOOGLEPLAY] = Store },
        };

        Container = new DiContainer(Host.Engine);
        Container.Bind<IAppConfigProvider>().FromInstance(new FixedAppConfigProvider(AppConfig)).AsSingle();
        Container.Bind<IAppOpenEventDispatcher>().FromInstance(Dispatcher).AsSingle();
        Container.Bind<GlobalCoroutinePlayer>().FromNewComponentOnNewObject(nameof(GlobalCoroutinePlayer)).AsSingle().Lazy();
        Container.BindInterfacesTo<MainThreadExecutor>().FromNewComponentOnNewObject(nameof(MainThreadExecutor)).AsSingle().Lazy();
        Container.Build();
    }

    public HeadlessHost Host { get; }

    public SdkRuntime Sdk { get; }

    public SdkScripts Script => Sdk.Script;

    public SdkInspection Inspect => Sdk.Inspect;

    public MobileStoreConfig Store { get; }

    public AppConfig AppConfig { get; }

    public DiContainer Container { get; }

    public RecordingAppOpenDispatcher Dispatcher { get; } = new();

    public int MainThreadId { get; }

    public double Now => Host.Engine.Time.RealTimeExact;

    public IReadOnlyList<string> Infos => Host.Log.Infos;

    /// <summary>
    /// Builds a new list on each access, so a test that changes its list does not affect another.
    /// </summary>
    public static List<AdsType> GameFormats => [AdsType.Banner, AdsType.Interstitial, AdsType.Reward];

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// The limit is in frames, not seconds. Check the returned value, as the tests do with
    /// Assert.True, or a condition that was never met goes unnoticed.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 3000) => Host.StepUntil(condition, maxFrames);

    /// <summary>
    /// Counts whole-line matches only; a line that merely starts with the text is not counted.
    /// </summary>
    public int Count(string line) => Host.Log.Infos.Count(l => l == line);

    /// <summary>Lines starting with one of <paramref name="prefixes"/> that were written off the main thread.</summary>
    public IReadOnlyList<string> LinesOffMainThread(params string[] prefixes) =>
        _lines.Where(l => l.Thread != MainThreadId && prefixes.Any(p => l.Message.StartsWith(p, StringComparison.Ordinal)))
            .Select(l => l.Message).ToList();

    /// <summary>
    /// The container goes first because it was built on the host's engine.
    /// </summary>
    public void Dispose()
    {
        Container.Dispose();
        Host.Dispose();
    }
}
