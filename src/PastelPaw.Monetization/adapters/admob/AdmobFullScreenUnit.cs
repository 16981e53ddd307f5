using DressUp.Engine;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using DressUp.Sdk.Ads.Google;

namespace PastelPaw.Monetization.Adapters.Admob;

/// <summary>
/// What the four AdMob full-screen units share: one SDK ad held at a time, loaded on start and after
/// every showing (the reload of <see cref="BaseAdScript"/>, with AdMob's delays), its events handed to the main
/// thread before they touch the unit.
/// </summary>
/// <typeparam name="TAd">The SDK's ad kind of the unit.</typeparam>
public abstract class AdmobFullScreenUnit<TAd> : BaseAdScript
    where TAd : GoogleFullScreenAd
{
    protected MobileStoreConfig? _mobileStoreConfig;
    protected TAd? _ad;
    protected bool _isShowing;

    private readonly Action _onOpenedHandler;
    private readonly Action<GoogleAdError> _onFailedHandler;
    private readonly Action _onClosedHandler;

    protected AdmobFullScreenUnit(AdsType adsType)
        : base(adsType)
    {
        _onOpenedHandler = OnOpenedFromSdk;
        _onFailedHandler = OnFailedToOpenFromSdk;
        _onClosedHandler = OnClosedFromSdk;
    }

    /// <summary>The unit's script name, the prefix of its log lines.</summary>
    protected abstract string UnitName { get; }

    /// <summary>The ad unit identifier in the store settings.</summary>
    protected abstract string? AdUnitId { get; }

    public override void Init(Behaviour coroutinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
    {
        _mobileStoreConfig = AdapterSupport.StoreConfig(appConfig, TargetStore.StoreId);
        BeginInit(UnitName, coroutinePlayer, mainThreadExecutor);
        LoadAd();
    }

    public override bool IsReadyToShow() => _ad is not null && _ad.CanShowAd();

    public override bool IsExecutingNow() => _isShowing;

    public override void Dispose()
    {
    }

    protected override AdUnitDelays Delays => AdmobModule.Instance.Delays(_mobileStoreConfig);

    protected override void LoadAd()
    {
        ScriptLog("LoadAd");
        var request = AdmobRequestCreator.Inst.CreateAdRequest(_mobileStoreConfig!);
        LoadSdkAd(AdUnitId ?? "", request, OnAdLoadCallback);
    }

    /// <summary>Asks the SDK to load the unit's ad kind.</summary>
    protected abstract void LoadSdkAd(string adUnitId, GoogleAdRequest request, Action<TAd?, GoogleLoadError?> onLoaded);

    /// <summary>The showing ended with the SDK's close report; on the main thread.</summary>
    protected abstract void OnClosed();

    /// <summary>The SDK could not show the ad; on the main thread.</summary>
    protected abstract void OnFailedToOpen(string message);

    protected void OnOpened()
    {
        ScriptLog("OnOpened");
        _isShowing = true;
    }

    /// <summary>Releases the held ad: its handlers are removed first, so nothing of it reaches the unit again.</summary>
    public override void DestroyAd()
    {
        if (_ad is null)
        {
            return;
        }

        _ad.OnAdFullScreenContentOpened -= _onOpenedHandler;
        _ad.OnAdFullScreenContentFailed -= _onFailedHandler;
        _ad.OnAdFullScreenContentClosed -= _onClosedHandler;
        _ad.Destroy();
        _ad = null;
    }

    private void OnAdLoadCallback(TAd? ad, GoogleLoadError? error)
    {
        // The message is read where the SDK answered; only the main thread touches the unit.
        string message = error?.Message ?? "null";
        CallInMainThread(() =>
        {
            if (ad is not null)
            {
                ScriptLog("OnLoaded");
                _ad = ad;
                ad.OnAdFullScreenContentOpened += _onOpenedHandler;
                ad.OnAdFullScreenContentFailed += _onFailedHandler;
                ad.OnAdFullScreenContentClosed += _onClosedHandler;
            }
            else
            {
                ScriptLog("OnLoadFail: '" + message + "'");
                DestroyAd();
                RequestNewAdAfter(ErrorDelay);
            }
        });
    }

    private void OnOpenedFromSdk() => CallInMainThread(OnOpened);

    private void OnFailedToOpenFromSdk(GoogleAdError error)
    {
        string message = error?.Message ?? "null";
        CallInMainThread(() => OnFailedToOpen(message));
    }

    private void OnClosedFromSdk() => CallInMainThread(OnClosed);
}
