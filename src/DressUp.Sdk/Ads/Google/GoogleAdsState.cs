namespace DressUp.Sdk.Ads.Google;

/// <summary>Whether the app is in the foreground.</summary>
public enum GoogleAppState
{
    Background = 0,
    Foreground = 1,
}

/// <summary>Reports the app coming to the foreground or going to the background (the window's focus on the desktop).</summary>
public static class GoogleAppStateNotifier
{
    /// <summary>Raised on the SDK's callback thread when the app state changes.</summary>
    public static event Action<GoogleAppState>? AppStateChanged
    {
        add => SdkRuntime.Current.Google.AddAppStateHandler(value);
        remove => SdkRuntime.Current.Google.RemoveAppStateHandler(value);
    }
}

/// <summary>The Google stand-in's state inside one runtime.</summary>
internal sealed class GoogleAdsState
{
    private readonly SdkRuntime _runtime;
    private readonly object _gate = new();
    private readonly List<GoogleAdRequest> _requests = [];
    private readonly List<GoogleBannerView> _banners = [];
    private Action<GoogleAppState>? _appStateChanged;
    private GoogleAppState _appState = GoogleAppState.Foreground;
    private GoogleRequestConfiguration? _requestConfiguration;
    private bool _configurationSet;
    private int _initializeCalls;
    private int _shows;

    public GoogleAdsState(SdkRuntime runtime) => _runtime = runtime;

    public GoogleRequestConfiguration? RequestConfiguration
    {
        get { lock (_gate)
            {
                return _requestConfiguration;
            }
        }
        set
        {
            lock (_gate)
            {
                _requestConfiguration = value;
                _configurationSet = true;
            }
        }
    }

    public bool ConfigurationSet
    {
        get { lock (_gate)
            {
                return _configurationSet;
            }
        }
    }

    public int InitializeCalls
    {
        get { lock (_gate)
            {
                return _initializeCalls;
            }
        }
    }

    public int Shows
    {
        get { lock (_gate)
            {
                return _shows;
            }
        }
    }

    public IReadOnlyList<GoogleAdRequest> Requests
    {
        get { lock (_gate)
            {
                return _requests.ToArray();
            }
        }
    }

    public IReadOnlyList<GoogleBannerView> Banners
    {
        get { lock (_gate)
            {
                return _banners.ToArray();
            }
        }
    }

    public void Initialize(Action<GoogleInitStatus>? onComplete)
    {
        lock (_gate)
        {
            _initializeCalls++;
        }

        int reported = 0;
        _runtime.AdMob.Initialize(result =>
        {
            // The completion comes once: a start that failed and recovered later is not reported again.
            if (Interlocked.Exchange(ref reported, 1) == 1)
            {
                return;
            }

            var status = new GoogleInitStatus(result.Success, result.Success ? "Ready" : "Initialization failed: " + result.Message);
            onComplete?.Invoke(status);
        });
    }

    private AdInspectorWindow? _inspector;

    /// <summary>True while the inspector's window is open.</summary>
    public bool InspectorOpen => SceneObject.IsAlive(_inspector);

    /// <summary>Closes the inspector's window as its close button does; false when it was not open.</summary>
    public bool CloseInspector()
    {
        if (!SceneObject.IsAlive(_inspector))
        {
            return false;
        }

        _inspector!.Close();
        return true;
    }

    /// <summary>Opens the inspector on the main thread (a second request while it is open only reports when it closes).</summary>
    public void OpenAdInspector(Action<GoogleAdError?>? onClosed)
    {
        var network = _runtime.AdMob;
        network.Internal(0, "ad inspector", () =>
        {
            void Closed() => network.Deliver(0, "ad inspector closed", () => onClosed?.Invoke(null));
            if (SceneObject.IsAlive(_inspector))
            {
                _inspector!.ClosedAlso(Closed);
                return;
            }
            _inspector = AdInspectorWindow.Open(_runtime, Closed);
        });
    }

    public void NoteRequest(GoogleAdRequest request)
    {
        lock (_gate)
        {
            _requests.Add(request);
        }
    }

    public void NoteBanner(GoogleBannerView banner)
    {
        lock (_gate)
        {
            _banners.Add(banner);
        }
    }

    public void NoteShown(GoogleFullScreenAd ad)
    {
        lock (_gate)
        {
            _shows++;
        }
    }

    public int AppStateListenerCount
    {
        get { lock (_gate)
            {
                return _appStateChanged?.GetInvocationList().Length ?? 0;
            }
        }
    }

    public void AddAppStateHandler(Action<GoogleAppState>? handler)
    {
        lock (_gate)
        {
            _appStateChanged += handler;
        }
    }

    public void RemoveAppStateHandler(Action<GoogleAppState>? handler)
    {
        lock (_gate)
        {
            _appStateChanged -= handler;
        }
    }

    /// <summary>Reports a new app state on the callback thread; repeats of the same state are not reported.</summary>
    public void RaiseAppState(GoogleAppState state)
    {
        Action<GoogleAppState>? handlers;
        lock (_gate)
        {
            if (state == _appState)
            {
                return;
            }

            _appState = state;
            handlers = _appStateChanged;
        }
        if (handlers is null)
        {
            return;
        }

        _runtime.AdMob.Deliver(0, "app state", () => handlers(state));
    }
}
