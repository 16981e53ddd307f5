using System.Collections;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Di;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using DressUp.Sdk.Ads.UnityAds;

namespace PastelPaw.Monetization.Adapters.UnityAds;

/// <summary>
/// The UnityAds network behind the adapter contract: waits for internet reachability, initialises the SDK
/// once per run and starts its units when the SDK reports itself ready, through the listener or the
/// per-frame poll, whichever comes first. It always reads the Google Play entry of the configuration.
/// </summary>
public class UnityAdsImplementation : StandaloneNetworkImplementation<UnityAdsImplementation>, IUnityAdsInitializationListener
{
    private readonly UnityAdsInterstitial _interstitial;
    private readonly UnityAdsBanner _banner;
    private readonly UnityAdsReward _reward;
    private string? _version_val;
    private Coroutine? _cor_waitInit;

    public UnityAdsImplementation(DiContainer container)
        : this(container, new UnityAdsInterstitial(AdsType.Interstitial), new UnityAdsReward(AdsType.Reward), new UnityAdsBanner(AdsType.Banner))
    {
    }

    private UnityAdsImplementation(DiContainer container, UnityAdsInterstitial interstitial, UnityAdsReward reward, UnityAdsBanner banner)
        : base(container, StoreId.STORE_GOOGLEPLAY, interstitial, reward, banner)
    {
        _interstitial = interstitial;
        _reward = reward;
        _banner = banner;
    }

    public override string ImplId => "UnityAds";

    public override string PriorityId => UnityAdsModule.Instance.PriorityId;

    public override string Description => "Standalone " + (_version_val ??= UnityAdsSdk.Version);

    public override void ShowInterstitial(Action? closeCallback) => _interstitial.Show(closeCallback);

    public override void ShowReward(Action<bool>? closeCallback) => _reward.Show(closeCallback);

    public override void ShowBanner() => _banner.Show();

    public override void HideBanner() => _banner.Hide();

    public override Vector2 GetBannerSize() => _banner.GetBannerSize();

    /// <summary>
    /// The SDK is ready (its listener or the poll). Its listener may call from an SDK thread; the report
    /// is then handed to the main thread, where the routine host, the guard and the units live.
    /// </summary>
    public void OnInitializationComplete()
    {
        if (!IsOnMainThread())
        {
            MainThreadExecutor!.ExecuteInMainThread(OnInitializationComplete);
            return;
        }

        CompleteInit("Unity Ads initialization complete.");
    }

    public void OnInitializationFailed(UnityAdsInitError error, string message) =>
        OnMainThread(() => Log.Info("Unity Ads Initialization Failed: " + error + " - " + message));

    protected override void StartSdk()
    {
        UnityAdsSdk.Initialize(MobileStoreConfig.UnityAds_gameId ?? "", MobileStoreConfig.UnityAds_useTestMode, this);
        if (_cor_waitInit is null)
        {
            _cor_waitInit = AdapterSupport.StartTracked(GlobalCoroutinePlayer!, WaitInit());
        }
    }

    protected override void OnSdkReady()
    {
        if (_cor_waitInit is not null)
        {
            GlobalCoroutinePlayer?.StopCoroutine(_cor_waitInit);
            _cor_waitInit = null;
        }
    }

    private IEnumerator WaitInit()
    {
        while (!UnityAdsSdk.IsInitialized)
        {
            yield return null;
        }
        // Cleared first: the completion stops a running poll, and this one is ending by itself.
        _cor_waitInit = null;
        OnInitializationComplete();
    }
}
