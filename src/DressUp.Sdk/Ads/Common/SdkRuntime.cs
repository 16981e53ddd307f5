using GameEngine = DressUp.Engine.Engine;
using DressUp.Engine;
using DressUp.Engine.Platform;
using DressUp.Sdk.Ads.Google;
using DressUp.Sdk.Ads.Kidoz;
using DressUp.Sdk.Ads.UnityAds;
using DressUp.Sdk.Consent;

namespace DressUp.Sdk.Ads.Common;

/// <summary>
/// The SDK stand-ins of one engine: their settings, their scripted controller, their clock and the
/// overlay they draw on. The SDKs' static entry points are views of <see cref="Current"/>, the runtime of
/// the current engine, the way the engine's own facades are: a fresh engine (every test) starts with
/// fresh SDKs. Without <see cref="Attach"/>, a runtime takes the packaged settings on first use.
/// </summary>
public sealed class SdkRuntime
{
    private readonly object _randomGate = new();
    private readonly Random _random;
    private readonly object _pumpGate = new();
    private readonly AdNetworkCore[] _cores;
    private SdkPump? _pump;
    private bool _pumpPosted;

    private SdkRuntime(GameEngine engine, SdkSettings settings)
    {
        Engine = engine;
        Settings = settings;
        _random = settings.Seed == 0 ? new Random() : new Random(settings.Seed);
        Script = new SdkScripts();
        Scheduler = new SdkScheduler(() => engine.Time.RealTimeExact, Report);
        Overlay = new SdkOverlay(this);
        _cores = new AdNetworkCore[AdNetworks.All.Count];
        foreach (var network in AdNetworks.All)
        {
            _cores[(int)network.Network] = new AdNetworkCore(this, network.Network, network.DisplayName, network.SettingsIn(settings), network.ScriptIn(Script));
        }

        Google = new GoogleAdsState(this);
        Unity = new UnityAdsState(this);
        KidozState = new KidozState(this);
        Consent = new ConsentSdkState(this);
    }

    /// <summary>The runtime of the current engine (the SDKs' static entry points are facades, as the engine's are).</summary>
    public static SdkRuntime Current => PerRun.Get("SdkRuntime.Current", Make);

    /// <summary>
    /// The runtime of <paramref name="engine"/>, made on first use with the settings file named by the app
    /// setting <see cref="SdkSettings.FileSettingKey"/> (the "--sdk-settings FILE" option), else the packaged one.
    /// </summary>
    public static SdkRuntime For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Local(Make);
    }

    private static readonly Func<GameEngine, SdkRuntime> Make = static e => new SdkRuntime(e, SdkSettings.ForEngine(e));

    /// <summary>
    /// Gives <paramref name="engine"/> SDKs that behave as <paramref name="settings"/> say (a copy is kept).
    /// Call it before the game first talks to an SDK (the program does so for "--sdk-settings FILE");
    /// a runtime attached again replaces the earlier one and everything the earlier SDKs held.
    /// </summary>
    public static SdkRuntime Attach(GameEngine engine, SdkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        var copy = settings.Copy();
        copy.Normalize();
        var runtime = new SdkRuntime(engine, copy);
        engine.SetLocal(runtime);
        return runtime;
    }

    /// <summary>The engine these SDKs belong to.</summary>
    public GameEngine Engine { get; }

    /// <summary>The settings in force.</summary>
    public SdkSettings Settings { get; }

    /// <summary>The scripted controller: single answers queued ahead of the settings' chances.</summary>
    public SdkScripts Script { get; }

    /// <summary>What the SDKs were told, for tests and the developer tools.</summary>
    public SdkInspection Inspect => new(this);

    /// <summary>Managed id of the thread on which the stand-ins raise worker-thread callbacks.</summary>
    public static int WorkerThreadId => SdkWorkerThread.ManagedThreadId;

    internal SdkScheduler Scheduler { get; }

    internal SdkOverlay Overlay { get; }

    internal AdNetworkCore AdMob => Core(SdkNetwork.AdMob);

    internal AdNetworkCore UnityAds => Core(SdkNetwork.UnityAds);

    internal AdNetworkCore Kidoz => Core(SdkNetwork.Kidoz);

    private readonly Dictionary<SdkNetwork, NetworkFaults> _faults = new();

    /// <summary>The fault controls of a network (one per network, so a standing fault is remembered).</summary>
    internal NetworkFaults FaultsOf(AdNetworkCore core)
    {
        lock (_faults)
        {
            if (!_faults.TryGetValue(core.Network, out var faults))
            {
                _faults[core.Network] = faults = new NetworkFaults(core);
            }

            return faults;
        }
    }


    internal GoogleAdsState Google { get; }

    internal UnityAdsState Unity { get; }

    internal KidozState KidozState { get; }

    internal ConsentSdkState Consent { get; }

    internal double Now => Engine.Time.RealTimeExact;

    /// <summary>The serving core of <paramref name="network"/>.</summary>
    internal AdNetworkCore Core(SdkNetwork network) => _cores[(int)AdNetworks.Of(network).Network];

    internal ILog Log => Engine.Log;

    internal bool IsOffline => Engine.Platform.Reachability.Reachability == NetworkReachability.NotReachable;

    internal double NextDouble()
    {
        lock (_randomGate)
        {
            return _random.NextDouble();
        }
    }

    internal double Draw(SdkLatency latency)
    {
        lock (_randomGate)
        {
            return latency.Draw(_random);
        }
    }

    /// <summary>Makes sure the per-frame pump exists; off the main thread it is created in the next frame.</summary>
    internal void EnsurePump()
    {
        lock (_pumpGate)
        {
            if (_pump is not null && SceneObject.IsAlive(_pump))
            {
                return;
            }

            if (!Engine.MainThread.IsMainThread)
            {
                if (!_pumpPosted)
                {
                    _pumpPosted = true;
                    Engine.MainThread.Post(EnsurePump);
                }
                return;
            }

            _pumpPosted = false;
            var host = new SceneObject("SDK stand-ins");
            SceneObject.DontDestroyOnLoad(host);
            _pump = host.AddComponent<SdkPump>();
            _pump.Runtime = this;
        }
    }

    internal void PumpFrame()
    {
        // The context for worker callbacks is captured only when one is due: capturing it every frame allocates.
        Scheduler.Pump(null);
        Overlay.Tick(Now);
    }

    internal void OnAppStateChanged(bool foreground) => Google.RaiseAppState(foreground ? GoogleAppState.Foreground : GoogleAppState.Background);

    internal void Report(Exception e, string where)
    {
        if (Engine.MainThread.IsMainThread)
        {
            Engine.ReportException(e, where);
        }
        else
        {
            Engine.MainThread.Post(() => Engine.ReportException(e, where));
        }
    }
}

/// <summary>The scripted controllers of all stand-ins.</summary>
public sealed class SdkScripts
{
    public NetworkScript AdMob { get; } = new();
    public NetworkScript UnityAds { get; } = new();
    public NetworkScript Kidoz { get; } = new();
    public ConsentScript Consent { get; } = new();

    /// <summary>The script of <paramref name="network"/>.</summary>
    public NetworkScript For(SdkNetwork network) => AdNetworks.Of(network).ScriptIn(this);

    /// <summary>Every network's callbacks on the worker thread (or, with false, on the main thread).</summary>
    public SdkScripts AllCallbacksOnWorkerThread(bool worker = true)
    {
        var thread = worker ? SdkCallbackThread.Worker : SdkCallbackThread.Main;
        foreach (var network in AdNetworks.All)
        {
            network.ScriptIn(this).CallbackThread = thread;
        }

        Consent.CallbackThread = thread;
        return this;
    }
}
