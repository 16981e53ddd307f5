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
/// fresh SDKs. Without <see cref="Attach(GameEngine, SdkSettings)"/>, a runtime takes the packaged settings on first use.
/// </summary>
public sealed class SdkRuntime
{
    private readonly object _randomGate = new();
    private readonly Random _random;
    private readonly object _pumpGate = new();
    private readonly Dictionary<AdNetworkModule, AdNetworkCore> _cores = new();
    private readonly Dictionary<AdNetworkModule, object> _states = new();
    private SdkPump? _pump;
    private bool _pumpPosted;

    private SdkRuntime(GameEngine engine, SdkSettings settings, IReadOnlyList<AdNetworkModule> networks)
    {
        Engine = engine;
        Settings = settings;
        Networks = networks;
        _random = settings.Seed == 0 ? new Random() : new Random(settings.Seed);
        Script = new SdkScripts(networks);
        Scheduler = new SdkScheduler(() => engine.Time.RealTimeExact, Report);
        Overlay = new SdkOverlay(this);
        foreach (var network in networks)
        {
            _cores[network] = new AdNetworkCore(this, network, network.SettingsIn(settings), network.ScriptIn(Script));
        }

        // A state may reach the cores of other networks as it is made, never their states.
        foreach (var network in networks)
        {
            _states[network] = network.NewState(this, _cores[network]);
        }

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

    private static readonly Func<GameEngine, SdkRuntime> Make = static e => new SdkRuntime(e, SdkSettings.ForEngine(e), AdNetworks.All);

    /// <summary>
    /// Gives <paramref name="engine"/> SDKs that behave as <paramref name="settings"/> say (a copy is kept).
    /// Call it before the game first talks to an SDK (the program does so for "--sdk-settings FILE");
    /// a runtime attached again replaces the earlier one and everything the earlier SDKs held.
    /// </summary>
    public static SdkRuntime Attach(GameEngine engine, SdkSettings settings) => Attach(engine, settings, []);

    /// <summary>
    /// As <see cref="Attach(GameEngine, SdkSettings)"/>, with the stand-ins of <paramref name="moreNetworks"/> served
    /// after those of <see cref="AdNetworks.All"/>: a network of another assembly joins the runtime here.
    /// </summary>
    /// <exception cref="ArgumentException">A network is listed twice or shares a name or a settings section with another.</exception>
    public static SdkRuntime Attach(GameEngine engine, SdkSettings settings, IEnumerable<AdNetworkModule> moreNetworks)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        var networks = AdNetworks.Checked(AdNetworks.All.Concat(moreNetworks));
        var copy = settings.Copy();
        copy.Normalize();
        var runtime = new SdkRuntime(engine, copy, networks);
        engine.SetLocal(runtime);
        return runtime;
    }

    /// <summary>The engine these SDKs belong to.</summary>
    public GameEngine Engine { get; }

    /// <summary>The settings in force.</summary>
    public SdkSettings Settings { get; }

    /// <summary>The ad networks these stand-ins serve, in order.</summary>
    public IReadOnlyList<AdNetworkModule> Networks { get; }

    /// <summary>The scripted controller: single answers queued ahead of the settings' chances.</summary>
    public SdkScripts Script { get; }

    /// <summary>What the SDKs were told, for tests and the developer tools.</summary>
    public SdkInspection Inspect => new(this);

    /// <summary>Managed id of the thread on which the stand-ins raise worker-thread callbacks.</summary>
    public static int WorkerThreadId => SdkWorkerThread.ManagedThreadId;

    internal SdkScheduler Scheduler { get; }

    internal SdkOverlay Overlay { get; }

    internal AdNetworkCore AdMob => Core(AdNetworks.AdMob);

    internal AdNetworkCore UnityAds => Core(AdNetworks.UnityAds);

    internal AdNetworkCore Kidoz => Core(AdNetworks.Kidoz);

    private readonly Dictionary<AdNetworkModule, NetworkFaults> _faults = new();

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

    internal GoogleAdsState Google => AdNetworks.AdMobModule.StateIn(this);

    internal UnityAdsState Unity => AdNetworks.UnityAdsModule.StateIn(this);

    internal KidozState KidozState => AdNetworks.KidozModule.StateIn(this);

    internal ConsentSdkState Consent { get; }

    internal double Now => Engine.Time.RealTimeExact;

    /// <summary>The serving core of <paramref name="network"/>.</summary>
    /// <exception cref="ArgumentException">This runtime does not serve the network.</exception>
    internal AdNetworkCore Core(AdNetworkModule network) =>
        _cores.TryGetValue(network, out var core) ? core : throw NotServed(network);

    /// <summary>The state of <paramref name="network"/>, made with the runtime.</summary>
    internal object StateOf(AdNetworkModule network) =>
        _states.TryGetValue(network, out object? state) ? state : throw NotServed(network);

    private static ArgumentException NotServed(AdNetworkModule network) =>
        new("This runtime serves no stand-in of " + network.DisplayName + "; attach it with the network.", nameof(network));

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
    private readonly Dictionary<AdNetworkModule, NetworkScript> _networks = new();

    /// <summary>Scripts for the networks of <see cref="AdNetworks.All"/>.</summary>
    public SdkScripts()
        : this(AdNetworks.All)
    {
    }

    /// <summary>A script for each of <paramref name="networks"/>.</summary>
    public SdkScripts(IEnumerable<AdNetworkModule> networks)
    {
        ArgumentNullException.ThrowIfNull(networks);
        foreach (var network in networks)
        {
            _networks.Add(network, new NetworkScript());
        }
    }

    public NetworkScript AdMob => For(AdNetworks.AdMob);
    public NetworkScript UnityAds => For(AdNetworks.UnityAds);
    public NetworkScript Kidoz => For(AdNetworks.Kidoz);
    public ConsentScript Consent { get; } = new();

    /// <summary>The script of <paramref name="network"/>.</summary>
    /// <exception cref="ArgumentException">These scripts are not for the network.</exception>
    public NetworkScript For(AdNetworkModule network)
    {
        ArgumentNullException.ThrowIfNull(network);
        return _networks.TryGetValue(network, out var script)
            ? script
            : throw new ArgumentException("No script of " + network.DisplayName + " here; the runtime does not serve it.", nameof(network));
    }

    /// <summary>Every network's callbacks on the worker thread (or, with false, on the main thread).</summary>
    public SdkScripts AllCallbacksOnWorkerThread(bool worker = true)
    {
        var thread = worker ? SdkCallbackThread.Worker : SdkCallbackThread.Main;
        foreach (var script in _networks.Values)
        {
            script.CallbackThread = thread;
        }

        Consent.CallbackThread = thread;
        return this;
    }
}
