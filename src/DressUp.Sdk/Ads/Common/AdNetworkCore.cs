namespace DressUp.Sdk.Ads.Common;

/// <summary>How a load ended.</summary>
public enum LoadResultKind
{
    Filled = 0,
    Failed = 1,
    NoFill = 2,
}

/// <summary>The answer to a load request.</summary>
public readonly record struct LoadResult(LoadResultKind Kind, string Message);

/// <summary>How an initialisation ended.</summary>
public readonly record struct InitResult(bool Success, string Message);

/// <summary>What one ad unit (one format of a network) is doing, as the ad inspector shows it.</summary>
public enum AdUnitActivity
{
    /// <summary>Nothing asked of it yet.</summary>
    Idle = 0,
    Loading = 1,
    Ready = 2,
    Showing = 3,

    /// <summary>The last load or show failed; see <see cref="AdUnitState.LastError"/>.</summary>
    Failed = 4,
}

/// <summary>The live state of one ad unit of a stand-in.</summary>
public readonly record struct AdUnitState(SdkAdFormat Format, AdUnitActivity Activity, int Loads, int Fills, int Shows, string LastError);

/// <summary>
/// The serving side shared by the ad-network stand-ins: initialisation, load answers and the
/// start of showings, each decided by the script first and by the settings' chances otherwise, and
/// reported after a latency on the network's callback thread.
/// </summary>
public sealed class AdNetworkCore
{
    private readonly SdkRuntime _runtime;
    private readonly object _gate = new();
    private volatile bool _initialized;
    private bool _initRequested;
    private readonly Dictionary<SdkAdFormat, UnitRecord> _units = new();

    private sealed class UnitRecord
    {
        public AdUnitActivity Activity;
        public int PendingLoads;
        public int Loads;
        public int Fills;
        public int Shows;
        public string LastError = "";
    }

    internal AdNetworkCore(SdkRuntime runtime, AdNetworkModule network, AdNetworkSettings settings, NetworkScript script)
    {
        _runtime = runtime;
        Network = network;
        DisplayName = network.DisplayName;
        Settings = settings;
        Script = script;
    }

    public AdNetworkModule Network { get; }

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

    /// <summary>Puts <paramref name="banner"/> on the stand-ins' overlay, which draws it while it is visible; main thread.</summary>
    public void RegisterBanner(BannerPresence banner) => _runtime.Overlay.Register(banner);

    /// <summary>
    /// Shows <paramref name="banner"/> as this network's standard strip at <paramref name="anchor"/>, sized for the
    /// screen as it is now; main thread.
    /// </summary>
    public void ShowStripBanner(BannerPresence banner, BannerAnchor anchor)
    {
        var screen = _runtime.Engine.Screen;
        banner.SizeInPixels = BannerPresence.StandardStripSize(screen.Width, screen.Height, screen.Dpi);
        banner.Anchor = anchor;
        RegisterBanner(banner);
        banner.Network = this;
        banner.Visible = true;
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

        var scripted = Script.TakeInit();
        if (again && scripted is null)
        {
            if (_initialized)
            {
                Deliver(0, "initialisation report", () => report(new InitResult(true, "")));
            }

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
                {
                    Internal(latency + r, "initialisation retry", () => Retry(report));
                }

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
        Track(format, u =>
        {
            u.Loads++;
            u.PendingLoads++;
            if (u.Activity != AdUnitActivity.Showing)
            {
                u.Activity = AdUnitActivity.Loading;
            }
        });
        // A standing answer describes a served network, so an SDK that is not started or offline still fails as it does.
        var scripted = Script.TakeLoad(format) ?? (_initialized && !_runtime.IsOffline ? Script.Standing?.NextLoad(format) : null);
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

        Deliver(latency, format + " load answer", () =>
        {
            Track(format, u =>
            {
                u.PendingLoads = Math.Max(0, u.PendingLoads - 1);
                if (result.Kind == LoadResultKind.Filled)
                {
                    u.Fills++;
                }
                else
                {
                    u.LastError = result.Message;
                }

                if (u.Activity == AdUnitActivity.Showing)
                {
                    return;
                }

                u.Activity = result.Kind == LoadResultKind.Filled ? AdUnitActivity.Ready
                    : u.PendingLoads > 0 ? AdUnitActivity.Loading
                    : AdUnitActivity.Failed;
            });
            answer(result);
        });
    }

    /// <summary>Every unit asked for something so far, in format order.</summary>
    public IReadOnlyList<AdUnitState> Units()
    {
        lock (_gate)
        {
            var list = new List<AdUnitState>(_units.Count);
            foreach (var pair in _units.OrderBy(static p => p.Key))
            {
                list.Add(new AdUnitState(pair.Key, pair.Value.Activity, pair.Value.Loads, pair.Value.Fills, pair.Value.Shows, pair.Value.LastError));
            }

            return list;
        }
    }

    /// <summary>A banner strip of this network came on screen (one showing more) or went off it. Main thread.</summary>
    internal void NoteBannerVisible(bool visible) => Track(SdkAdFormat.Banner, u =>
    {
        if (visible)
        {
            u.Shows++;
            u.Activity = AdUnitActivity.Showing;
        }
        else if (u.Activity == AdUnitActivity.Showing)
        {
            u.Activity = u.PendingLoads > 0 ? AdUnitActivity.Loading : AdUnitActivity.Ready;
        }
    });

    /// <summary>A showing of the format ended: with an error it failed to show, otherwise it closed.</summary>
    internal void NoteShowEnded(SdkAdFormat format, string? error) => Track(format, u =>
    {
        u.LastError = error ?? u.LastError;
        u.Activity = error is not null ? AdUnitActivity.Failed : u.PendingLoads > 0 ? AdUnitActivity.Loading : AdUnitActivity.Idle;
    });

    private void Track(SdkAdFormat format, Action<UnitRecord> change)
    {
        lock (_gate)
        {
            if (!_units.TryGetValue(format, out var unit))
            {
                _units[format] = unit = new UnitRecord();
            }

            change(unit);
        }
    }

    /// <summary>
    /// Starts a showing of a loaded full-screen ad: the script decides how it ends, or else the player
    /// does (with the settings' chance of a failure to show). Main or worker thread.
    /// </summary>
    public void Show(SdkAdFormat format, IFullScreenListener listener)
    {
        var scripted = Script.TakeShow(format);
        if (scripted is null && _runtime.NextDouble() < Settings.ShowFailureRate)
        {
            scripted = ScriptedShow.FailsToShow("Internal error");
        }

        Track(format, u =>
        {
            u.Shows++;
            u.Activity = AdUnitActivity.Showing;
        });
        var showing = new FullScreenShowing(this, format, scripted, new TrackedListener(this, format, listener));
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

/// <summary>Passes a showing's reports on and notes when the showing is over, for the ad inspector.</summary>
internal sealed class TrackedListener : IFullScreenListener
{
    private readonly AdNetworkCore _network;
    private readonly SdkAdFormat _format;
    private readonly IFullScreenListener _inner;

    public TrackedListener(AdNetworkCore network, SdkAdFormat format, IFullScreenListener inner)
    {
        _network = network;
        _format = format;
        _inner = inner;
    }

    public void Opened() => _inner.Opened();

    public void Rewarded() => _inner.Rewarded();

    public void Closed(bool completed, bool skipped)
    {
        _network.NoteShowEnded(_format, null);
        _inner.Closed(completed, skipped);
    }

    public void FailedToShow(string message)
    {
        _network.NoteShowEnded(_format, message);
        _inner.FailedToShow(message);
    }
}
