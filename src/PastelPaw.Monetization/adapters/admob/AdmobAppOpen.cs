using DressUp.Engine;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using DressUp.Sdk.Ads.Google;

namespace PastelPaw.Monetization.Adapters.Admob;

/// <summary>
/// The AdMob app-open unit. It never shows an ad by itself: when the app comes back to the foreground
/// with an ad ready and app-open not paused, it asks to be shown (<see cref="OnAppOpenRequest"/>).
/// </summary>
public class AdmobAppOpen : AdmobUnrewardedUnit<GoogleAppOpenAd>
{
    private bool _isPaused;
    private bool _listensToAppState;

    public AdmobAppOpen(AdsType adsType)
        : base(adsType)
    {
    }

    /// <summary>Raised on the main thread when the unit wants its ad shown.</summary>
    public event Action? OnAppOpenRequest;

    /// <summary>While set, the unit does not ask to show its ad.</summary>
    public bool IsPaused
    {
        get => _isPaused;
        set => _isPaused = value;
    }

    protected override string UnitName => "Admob - AppOpen";

    protected override string? AdUnitId => _mobileStoreConfig?.Admob_idAppopen;

    public override void Init(Behaviour coroutinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
    {
        _mobileStoreConfig = AdapterSupport.StoreConfig(appConfig, TargetStore.StoreId);
        if (!_mobileStoreConfig.Admob_useAppOpen)
        {
            return;
        }

        BeginInit(UnitName, coroutinePlayer, mainThreadExecutor);
        LoadAd();
        GoogleAppStateNotifier.AppStateChanged += OnAppStateChanged;
        _listensToAppState = true;
    }

    public override void Dispose()
    {
        if (_mobileStoreConfig is { Admob_useAppOpen: true } && _listensToAppState)
        {
            GoogleAppStateNotifier.AppStateChanged -= OnAppStateChanged;
            _listensToAppState = false;
        }
    }

    protected override void ShowSdkAd(GoogleAppOpenAd ad) => ad.Show();

    protected override void LoadSdkAd(string adUnitId, GoogleAdRequest request, Action<GoogleAppOpenAd?, GoogleLoadError?> onLoaded) =>
        GoogleAppOpenAd.Load(adUnitId, ToEngineOrientation(_mobileStoreConfig!.Admob_appOpenOrientation), request, onLoaded);

    // An app-open ad whose close never came would keep the unit showing for the rest of the run and the service's
    // full-screen state with it: the emergency tap ends it here as a close would.
    public override void AbandonShowing()
    {
        if (!_isShowing && _ad is null)
        {
            return;
        }

        ScriptLog("Close never came - reloading");
        _isShowing = false;
        _onClose = null;
        DestroyAd();
        RequestNewAdAfter(NormalDelay);
    }

    private void OnAppStateChanged(GoogleAppState state) => CallInMainThread(() =>
    {
        string name = state.ToString();
        if (state != GoogleAppState.Foreground)
        {
            ScriptLog("App State is '" + name + "' - no actions");
        }
        else if (_isPaused)
        {
            ScriptLog("App State is '" + name + "' - PAUSED!");
        }
        else if (IsReadyToShow())
        {
            ScriptLog("App State is '" + name + "' - SHOW!");
            OnAppOpenRequest?.Invoke();
        }
        else
        {
            ScriptLog("App State is '" + name + "' - NOT LOADED!");
        }
    });

    // The configuration knows two orientations the engine does not: both ask for the screen's own.
    private static ScreenOrientation ToEngineOrientation(AppScreenOrientation orientation) => orientation switch
    {
        AppScreenOrientation.Portrait => ScreenOrientation.Portrait,
        AppScreenOrientation.PortraitUpsideDown => ScreenOrientation.PortraitUpsideDown,
        AppScreenOrientation.LandscapeLeft => ScreenOrientation.LandscapeLeft,
        AppScreenOrientation.LandscapeRight => ScreenOrientation.LandscapeRight,
        _ => Screen.Orientation,
    };
}
