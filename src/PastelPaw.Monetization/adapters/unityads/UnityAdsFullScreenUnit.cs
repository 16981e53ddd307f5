using DressUp.Engine;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using DressUp.Sdk.Ads.UnityAds;

namespace PastelPaw.Monetization.Adapters.UnityAds;

/// <summary>
/// What the UnityAds interstitial and reward units share: a placement that is loaded or not (there is no
/// ad object), the SDK's load and show listeners handed to the main thread, and UnityAds' delays for the reload of
/// <see cref="BaseAdScript"/>.
/// </summary>
public abstract class UnityAdsFullScreenUnit : BaseAdScript, IUnityAdsLoadListener, IUnityAdsShowListener
{
    protected MobileStoreConfig? _mobileStoreConfig;
    protected bool _isShowing;
    protected bool _isLoaded;

    protected UnityAdsFullScreenUnit(AdsType adsType)
        : base(adsType)
    {
    }

    protected abstract string UnitName { get; }

    protected abstract string? PlacementId { get; }

    public override void Init(Behaviour coroutinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
    {
        _mobileStoreConfig = AdapterSupport.StoreConfig(appConfig, StoreId.STORE_GOOGLEPLAY);
        BeginInit(UnitName, coroutinePlayer, mainThreadExecutor);
        LoadAd();
    }

    public override bool IsReadyToShow() => _isLoaded;

    public override bool IsExecutingNow() => _isShowing;

    public override void Dispose()
    {
    }

    public void OnAdLoaded(string placementId) => CallInMainThread(() =>
    {
        ScriptLog("OnLoaded");
        _isLoaded = true;
    });

    public void OnAdFailedToLoad(string placementId, UnityAdsLoadError error, string message)
    {
        string errorText = placementId + " - " + error + " - " + message;
        CallInMainThread(() =>
        {
            ScriptLog("OnLoadFail: '" + errorText + "'");
            RequestNewAdAfter(ErrorDelay);
        });
    }

    public void OnShowStart(string placementId) => CallInMainThread(() =>
    {
        ScriptLog("OnOpened");
        _isShowing = true;
    });

    public void OnShowClick(string placementId)
    {
    }

    public void OnShowFailure(string placementId, UnityAdsShowError error, string message)
    {
        string errorText = placementId + " - " + error + " - " + message;
        CallInMainThread(() =>
        {
            ScriptLog("OnFailedToOpen: '" + errorText + "'");
            _isShowing = false;
            CallCloseAfterFailure();
            RequestNewAdAfter(ErrorDelay);
        });
    }

    public void OnShowComplete(string placementId, UnityAdsShowCompletionState state) => CallInMainThread(() => OnClosed(state));

    protected override AdUnitDelays Delays => UnityAdsModule.Instance.Delays(_mobileStoreConfig);

    protected override void LoadAd()
    {
        if (_isLoaded)
        {
            return;
        }

        ScriptLog("LoadAd");
        UnityAdsSdk.Load(PlacementId ?? "", this);
    }

    /// <summary>Marks the placement used and asks the SDK to show it.</summary>
    protected void ShowPlacement()
    {
        ScriptLog("Show");
        _isLoaded = false;
    }

    protected void AskSdkToShow() => UnityAdsSdk.Show(PlacementId ?? "", this);

    /// <summary>The caller's callback after a failed show.</summary>
    protected abstract void CallCloseAfterFailure();

    /// <summary>The showing ended; on the main thread.</summary>
    protected abstract void OnClosed(UnityAdsShowCompletionState state);

}
