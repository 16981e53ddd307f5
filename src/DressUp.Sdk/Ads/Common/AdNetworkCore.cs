namespace DressUp.Sdk.Ads.Common;

/// <summary>How a load ended.</summary>
internal enum LoadResultKind
{
    Filled = 0,
    Failed = 1,
    NoFill = 2,
}

/// <summary>The answer to a load request.</summary>
internal readonly record struct LoadResult(LoadResultKind Kind, string Message);

/// <summary>How an initialisation ended.</summary>
internal readonly record struct InitResult(bool Success, string Message);

/// <summary>
/// The serving side shared by the three ad-network stand-ins: initialisation, load answers and the
/// start of showings, each decided by the script first and by the settings' chances otherwise, and
/// reported after a latency on the network's callback thread.
/// </summary>
internal sealed class AdNetworkCore
{
    private readonly SdkRuntime _runtime;
    private readonly object _gate = new();
    private volatile bool _initialized;
    private bool _initRequested;

    public AdNetworkCore(SdkRuntime runtime, SdkNetwork network, string displayName, AdNetworkSettings settings, NetworkScript script)
    {
        _runtime = runtime;
        Network = network;
        DisplayName = displayName;
        Settings = settings;
        Script = script;
    }

    public SdkNetwork Network { get; }

    /// <summary>The network's name as the test ads show it.</summary>
    public string DisplayName { get; }

    public AdNetworkSettings Settings { get; }

    public NetworkScript Script { get; }

    public SdkRuntime Runtime => _runtime;

    /// <summary>True once the SDK has become initialised.</summary>
    public bool IsInitialized => _initialized;

    /// <summary>The thread the network's reports come on now.</summary>
    public SdkCallbackThread CallbackThread => Script.CallbackThread ?? Settings.CallbackThread;

    /// <summary>Raises a report on the network's callback thread after <paramref name="seconds"/> of real time.</summary>
    public void Deliver(double seconds, string what, Action action)
    {
        _runtime.EnsurePump();
        _runtime.Scheduler.After(seconds, CallbackThread, DisplayName + " " + what, action);
    }

    /// <summary>Runs SDK-internal work on the main thread after <paramref name="seconds"/>.</summary>
    public void Internal(double seconds, string what, Action action)
    {
        _runtime.EnsurePump();
        _runtime.Scheduler.After(seconds, SdkCallbackThread.Main, DisplayName + " " + what, action);
    }

    /// <summary>
    /// Starts the SDK. <paramref name="report"/> is raised once per outcome on the callback thread;
    /// the initialised state changes (on the main thread) just before a success is reported. A second
    /// call while the first runs, or after success, only reports success again once initialised.
    /// </summary>
    public void Initialize(Action<InitResult> report)
    {
        bool again;
        lock (_gate)
        {
            again = _initRequested;
            _initRequested = true;
        }

        ScriptedInit? scripted = Script.TakeInit();
        if (again && scripted is null)
        {
            if (_initialized)
                Deliver(0, "initialisation report", () => report(new InitResult(true, "")));
            return;
        }

        double latency = scripted?.After ?? _runtime.Draw(Settings.InitLatency);
        ScriptedInitKind kind;
        string message;
        double? retry;
        if (scripted is not null)
        {
            kind = scripted.Kind;
            message = scripted.Message.Length > 0 ? scripted.Message : "Internal error";
            retry = scripted.RetryAfter;
        }
        else if (_runtime.IsOffline)
        {
            kind = ScriptedInitKind.Fails;
            message = "No network connection";
            retry = Settings.InitRetrySeconds > 0 ? Settings.InitRetrySeconds : null;
        }
        else if (_runtime.NextDouble() < Settings.InitFailureRate)
        {
            kind = ScriptedInitKind.Fails;
            message = "Internal error";
            retry = Settings.InitRetrySeconds > 0 ? Settings.InitRetrySeconds : null;
        }
        else
        {
            kind = ScriptedInitKind.Succeeds;
            message = "";
            retry = null;
        }

        switch (kind)
        {
            case ScriptedInitKind.Succeeds:
                Succeed(latency, report);
                break;
            case ScriptedInitKind.Fails:
                Deliver(latency, "initialisation report", () => report(new InitResult(false, message)));
                if (retry is { } r)
                    Internal(latency + r, "initialisation retry", () => Retry(report));
                break;
            case ScriptedInitKind.NeverReports:
                break;
        }
    }

    /// <summary>
    /// Answers a load request: filled, failed or no fill, after the load latency; a request that is
    /// scripted never to answer stays silent.
    /// </summary>
    public void Load(SdkAdFormat format, Action<LoadResult> answer)
    {
        ScriptedLoad? scripted = Script.TakeLoad(format);
        double latency = scripted?.After ?? Script.LoadLatency ?? _runtime.Draw(Settings.LoadLatency);
        LoadResult result;
        if (scripted is not null)
        {
            switch (scripted.Kind)
            {
                case ScriptedLoadKind.NeverAnswers:
                    return;
                case ScriptedLoadKind.Fails:
                    result = new LoadResult(LoadResultKind.Failed, scripted.Message.Length > 0 ? scripted.Message : "Internal error");
                    break;
                case ScriptedLoadKind.NoFill:
                    result = new LoadResult(LoadResultKind.NoFill, "No fill");
                    break;
                default:
                    result = new LoadResult(LoadResultKind.Filled, "");
                    break;
            }
        }
        else if (!_initialized)
        {
            result = new LoadResult(LoadResultKind.Failed, "The SDK is not initialised");
        }
        else if (_runtime.IsOffline)
        {
            result = new LoadResult(LoadResultKind.Failed, "No network connection");
        }
        else if (_runtime.NextDouble() < Settings.LoadFailureRate)
        {
            result = new LoadResult(LoadResultKind.Failed, "Internal error");
        }
        else if (_runtime.NextDouble() < Settings.NoFillRate)
        {
            result = new LoadResult(LoadResultKind.NoFill, "No fill");
        }
        else
        {
            result = new LoadResult(LoadResultKind.Filled, "");
        }

        Deliver(latency, format + " load answer", () => answer(result));
    }

    /// <summary>
    /// Starts a showing of a loaded full-screen ad: the script decides how it ends, or else the player
    /// does (with the settings' chance of a failure to show). Main or worker thread.
    /// </summary>
    public void Show(SdkAdFormat format, IFullScreenListener listener)
    {
        ScriptedShow? scripted = Script.TakeShow(format);
        if (scripted is null && _runtime.NextDouble() < Settings.ShowFailureRate)
            scripted = ScriptedShow.FailsToShow("Internal error");
        var showing = new FullScreenShowing(this, format, scripted, listener);
        Internal(0, format + " show", () => _runtime.Overlay.Begin(showing));
    }

    private void Succeed(double latency, Action<InitResult> report)
    {
        Internal(latency, "initialised", () => _initialized = true);
        Deliver(latency, "initialisation report", () => report(new InitResult(true, "")));
    }

    private void Retry(Action<InitResult> report)
    {
        if (_runtime.IsOffline)
        {
            double retry = Settings.InitRetrySeconds > 0 ? Settings.InitRetrySeconds : 5;
            Deliver(0, "initialisation report", () => report(new InitResult(false, "No network connection")));
            Internal(retry, "initialisation retry", () => Retry(report));
            return;
        }
        Succeed(0, report);
    }
}
