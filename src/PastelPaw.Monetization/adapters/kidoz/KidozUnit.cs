using DressUp.Engine;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Adapters.Kidoz;

/// <summary>
/// What the three Kidoz units share: the store settings, the subscription to the SDK's app-wide events
/// (each handled on the main thread), and Kidoz's delays for the reload of <see cref="BaseAdScript"/>.
/// </summary>
public abstract class KidozUnit : BaseAdScript
{
    protected MobileStoreConfig? _mobileStoreConfig;
    protected bool _isLoaded;
    private bool _subscribed;

    protected KidozUnit(AdsType adsType)
        : base(adsType)
    {
    }

    protected abstract string UnitName { get; }

    public override void Init(Behaviour coroutinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
    {
        _mobileStoreConfig = AdapterSupport.StoreConfig(appConfig, TargetStore.StoreId);
        BeginInit(UnitName, coroutinePlayer, mainThreadExecutor);
        OnInitSettings();
        if (!_subscribed)
        {
            Subscribe();
            _subscribed = true;
        }
        LoadAd();
    }

    public override void Dispose()
    {
        if (!_subscribed)
        {
            return;
        }

        Unsubscribe();
        _subscribed = false;
    }

    /// <summary>Extra settings a unit takes at start, before it subscribes.</summary>
    protected virtual void OnInitSettings()
    {
    }

    protected abstract void Subscribe();

    protected abstract void Unsubscribe();

    protected abstract override void LoadAd();

    protected override AdUnitDelays Delays => KidozModule.Instance.Delays(_mobileStoreConfig);

    /// <summary>An ad is in: the unit is ready to show.</summary>
    protected void OnLoaded(string value) => CallInMainThread(() =>
    {
        ScriptLog("OnLoaded");
        _isLoaded = true;
    });

    /// <summary>A full-screen load failed: the unit tries again after the error delay.</summary>
    protected void OnLoadFail(string text) => CallInMainThread(() =>
    {
        ScriptLog("OnLoadFail: '" + text + "'");
        RequestNewAdAfter(ErrorDelay);
    });

    /// <summary>A no-offers answer is only logged: the unit stays not ready and nothing reloads it.</summary>
    protected void OnNoOffers(string text) => CallInMainThread(() => ScriptLog("OnNoOffers: '" + text + "'"));
}
