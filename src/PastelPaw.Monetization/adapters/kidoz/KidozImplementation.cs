using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Di;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using DressUp.Sdk.Ads.Kidoz;

namespace PastelPaw.Monetization.Adapters.Kidoz;

/// <summary>
/// The Kidoz network behind the adapter contract: waits for internet reachability, initialises the SDK
/// once per run with the publisher id and security token, and starts its units on the SDK's success
/// event. An init error is logged and not retried.
/// </summary>
public class KidozImplementation : StandaloneNetworkImplementation<KidozImplementation>
{
    private readonly KidozBanner _banner;
    private readonly KidozInterstitial _interstitial;
    private readonly KidozReward _reward;
    private readonly Action<string> _initSuccessRelay;
    private readonly Action<string> _initErrorRelay;

    public KidozImplementation(DiContainer container)
        : this(container, new KidozInterstitial(AdsType.Interstitial), new KidozReward(AdsType.Reward), new KidozBanner(AdsType.Banner))
    {
    }

    private KidozImplementation(DiContainer container, KidozInterstitial interstitial, KidozReward reward, KidozBanner banner)
        : base(container, TargetStore.StoreId, interstitial, reward, banner)
    {
        _interstitial = interstitial;
        _reward = reward;
        _banner = banner;
        _initSuccessRelay = value => OnMainThread(() => OnInitSucces(value));
        _initErrorRelay = message => OnMainThread(() => OnInitError(message));
    }

    public override string ImplId => "Kidoz";

    public override string PriorityId => KidozModule.Instance.PriorityId;

    public override string Description => "Standalone 8.9.7";

    public override void ShowInterstitial(Action? closeCallback) => _interstitial.Show(closeCallback);

    public override void ShowReward(Action<bool>? closeCallback) => _reward.Show(closeCallback);

    public override void ShowBanner() => _banner.Show();

    public override void HideBanner() => _banner.Hide();

    public override Vector2 GetBannerSize() => _banner.GetBannerSize();

    /// <summary>The SDK started. A second success (the SDK recovering once more) starts nothing twice.</summary>
    public void OnInitSucces(string value) => CompleteInit("Kidoz initialization complete. ('" + value + "')");

    /// <summary>The SDK could not start; there is no retry, so Kidoz stays off unless a success follows.</summary>
    public void OnInitError(string message) => Log.Info("Kidoz Initialization Failed: " + message);

    protected override void StartSdk()
    {
        KidozSdk.InitSuccess += _initSuccessRelay;
        KidozSdk.InitError += _initErrorRelay;
        KidozSdk.Initialize(MobileStoreConfig.Kidoz_publisherId ?? "", MobileStoreConfig.Kidoz_securityToken ?? "");
    }
}
