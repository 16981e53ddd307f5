using DressUp.Engine;
using DressUp.Game.Ads;
using DressUp.Game.Shell;

namespace DressUp.Game.Adapters.Kidoz;

/// <summary>
/// What the three Kidoz units share: the store settings, the subscription to the SDK's app-wide events
/// (each handled on the main thread), and the pending reload.
/// </summary>
public abstract class KidozUnit : BaseAdScript
{
    protected MobileStoreConfig? _mobileStoreConfig;
    protected Coroutine? _waitForStartLoadCoroutine;
    protected bool _isLoaded;
    private bool _subscribed;

    protected KidozUnit(AdsType adsType)
        : base(adsType)
    {
    }

    protected abstract string UnitName { get; }

    internal bool IsReloadPending => _waitForStartLoadCoroutine is not null;

    public override void Init(Behaviour coroutinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
    {
        _mobileStoreConfig = AdapterSupport.StoreConfig(appConfig, TargetStore.StoreId);
        ScriptName = UnitName;
        ScriptLog("Init");
        SetCoroutinePlayer(coroutinePlayer);
        SetMaintThreadExecutor(mainThreadExecutor);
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
            return;
        Unsubscribe();
        _subscribed = false;
    }

    /// <summary>Kidoz holds no ad object of ours to release.</summary>
    public void DestroyAd()
    {
    }

    /// <summary>Extra settings a unit takes at start, before it subscribes.</summary>
    protected virtual void OnInitSettings()
    {
    }

    protected abstract void Subscribe();

    protected abstract void Unsubscribe();

    protected abstract void LoadAd();

    /// <summary>A no-offers answer is only logged: the unit stays not ready and nothing reloads it.</summary>
    protected void OnNoOffers(string text) => CallInMainThread(() => ScriptLog("OnNoOffers: '" + text + "'"));

    protected void RequestNewAdAfter(float seconds)
    {
        if (_waitForStartLoadCoroutine is not null)
            return;
        _waitForStartLoadCoroutine = Wait(seconds, () =>
        {
            LoadAd();
            _waitForStartLoadCoroutine = null;
        });
    }

    protected float NormalDelay => _mobileStoreConfig?.Kidoz_waitLoadAfterNormalSeconds ?? 1;

    protected float ErrorDelay => _mobileStoreConfig?.Kidoz_waitLoadAfterErrorSeconds ?? 15;
}
