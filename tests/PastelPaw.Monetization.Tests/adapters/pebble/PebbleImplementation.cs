/*
 * Connects the Pebble SDK to the adapter layer: a module describes the network and creates the
 * implementation, which owns an interstitial, a reward and a banner unit. StartSdk initialises the
 * SDK, and a success leads to CompleteInit. Each unit's Init stores its configuration and requests
 * a load, and a fill makes it ready. A full-screen show uses up the loaded ad and, once it closes
 * or fails, answers the caller and schedules the next load. SDK reports are moved to the main
 * thread before they touch unit state.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Sdk.Ads.Common;
using PastelPaw.Monetization.Adapters;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.Adapters.Pebble;

/// <summary>The Pebble network on the adapters' side.</summary>
public sealed class PebbleModule : AdapterModule
{
    private PebbleModule()
    {
    }

    public static PebbleModule Instance { get; } = new();

    public override AdNetworkModule StandIn => PebbleNetwork.Instance;

    public override string PriorityId => "pebble_standalone";

    /// <summary>
    /// These answers must agree with the units below. No fill and failed loads both schedule a
    /// reload, for the banner too; a failed show still invokes the callback, so it is not silent;
    /// and InitFailureLine repeats the prefix that StartSdk logs.
    /// </summary>
    public override AdapterFaultAnswers FaultAnswers { get; } = new()
    {
        BannerShowCanFail = false,
        ShowFailureIsSilent = false,
        ReloadsAfterNoFill = true,
        BannerReloadsAfterFailedLoad = true,
        BannerExtraHeight = 0,
        InitFailureLine = "Pebble Initialization Failed: ",
    };

    public override IAdsImplementation Create(DiContainer container) => new PebbleImplementation(container);

    /// <summary>
    /// Without a configuration the defaults apply. Otherwise each key is read separately, falling
    /// back to 1 second after a normal close and 15 after an error; the late-reward wait cannot be
    /// configured.
    /// </summary>
    public override AdUnitDelays Delays(MobileStoreConfig? config) => config is null
        ? AdUnitDelays.Default
        : new(config.OtherKey("Pebble_waitLoadAfterNormalSeconds", 1), config.OtherKey("Pebble_waitLoadAfterErrorSeconds", 15), AdUnitDelays.LATE_REWARD_WAIT);
}

/// <summary>A minimal adapter: the standalone base does the waiting and the once-per-run start.</summary>
public sealed class PebbleImplementation : StandaloneNetworkImplementation<PebbleImplementation>
{
    private readonly PebbleFullScreen _interstitial;
    private readonly PebbleFullScreen _reward;
    private readonly PebbleBanner _banner;

    public PebbleImplementation(DiContainer container)
        : this(container, new PebbleFullScreen(AdsType.Interstitial), new PebbleFullScreen(AdsType.Reward), new PebbleBanner())
    {
    }

    /// <summary>
    /// Takes the units as parameters so that the base class and the typed fields hold the same
    /// instances.
    /// </summary>
    private PebbleImplementation(DiContainer container, PebbleFullScreen interstitial, PebbleFullScreen reward, PebbleBanner banner)
        : base(container, TargetStore.StoreId, interstitial, reward, banner)
    {
        _interstitial = interstitial;
        _reward = reward;
        _banner = banner;
    }

    public override string ImplId => "Pebble";

    public override string PriorityId => PebbleModule.Instance.PriorityId;

    public override string Description => "Standalone " + PebbleSdk.Version;

    /// <summary>
    /// The reward flag is dropped, so the callback runs alike after a close and after a failed
    /// show. It does not run when no ad was loaded.
    /// </summary>
    public override void ShowInterstitial(Action? closeCallback) => _interstitial.Show(_ => closeCallback?.Invoke());

    public override void ShowReward(Action<bool>? closeCallback) => _reward.Show(closeCallback);

    public override void ShowBanner() => _banner.Show();

    public override void HideBanner() => _banner.Hide();

    public override Vector2 GetBannerSize() => _banner.GetBannerSize();

    /// <summary>
    /// The report arrives on the SDK's callback thread, hence OnMainThread. A failure is only
    /// logged and does not reach CompleteInit.
    /// </summary>
    protected override void StartSdk() => PebbleSdk.Current.Initialize(MobileStoreConfig.OtherKey("Pebble_appId") ?? "", result => OnMainThread(() =>
    {
        if (result.Success)
        {
            CompleteInit("Pebble initialization complete.");
        }
        else
        {
            Log.Info("Pebble Initialization Failed: " + result.Message);
        }
    }));
}

/// <summary>What the Pebble units share: loading, with every report handled on the main thread.</summary>
public abstract class PebbleUnit : BaseAdScript
{
    private readonly SdkAdFormat _format;
    private readonly string _name;

    protected PebbleUnit(AdsType adsType, SdkAdFormat format, string name)
        : base(adsType)
    {
        _format = format;
        _name = name;
    }

    /// <summary>
    /// Set by a fill and cleared when a full-screen show starts. The banner does not clear it, so
    /// it can be shown again after hiding without another load.
    /// </summary>
    protected bool IsLoaded { get; set; }

    private MobileStoreConfig? _mobileStoreConfig;

    protected override AdUnitDelays Delays => PebbleModule.Instance.Delays(_mobileStoreConfig);

    public override void Init(Behaviour coroutinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
    {
        // Stored before the first load because Delays reads it; while it is null, Delays gives the
        // defaults.
        _mobileStoreConfig = AdapterSupport.StoreConfig(appConfig, TargetStore.StoreId);
        BeginInit("Pebble - " + _name, coroutinePlayer, mainThreadExecutor);
        LoadAd();
    }

    public override bool IsReadyToShow() => IsLoaded;

    public override void Dispose()
    {
    }

    protected override void LoadAd()
    {
        // A unit holds one ad at a time, so a request while one is loaded does nothing.
        if (IsLoaded)
        {
            return;
        }

        ScriptLog("LoadAd");
        PebbleSdk.Current.Load(_format, result => CallInMainThread(() =>
        {
            switch (result.Kind)
            {
                case LoadResultKind.Filled:
                    ScriptLog("OnLoaded");
                    IsLoaded = true;
                    break;
                // No fill waits the same error delay as a failure; only the log line differs.
                case LoadResultKind.NoFill:
                    ScriptLog("OnNoOffers: '" + result.Message + "'");
                    RequestNewAdAfter(ErrorDelay);
                    break;
                case LoadResultKind.Failed:
                    ScriptLog("OnLoadFail: '" + result.Message + "'");
                    RequestNewAdAfter(ErrorDelay);
                    break;
            }
        }));
    }
}

public sealed class PebbleFullScreen(AdsType adsType)
    : PebbleUnit(adsType, adsType == AdsType.Reward ? SdkAdFormat.Rewarded : SdkAdFormat.Interstitial, adsType.ToString()), IFullScreenListener
{
    /// <summary>
    /// Becomes true when the SDK reports Opened, not when Show is called.
    /// </summary>
    private bool _isShowing;
    private Action<bool>? _onClose;

    public override bool IsExecutingNow() => _isShowing;

    /// <summary>
    /// Without a loaded ad this returns at once, and onClose is neither kept nor called.
    /// </summary>
    public void Show(Action<bool>? onClose)
    {
        if (!IsLoaded)
        {
            return;
        }

        ScriptLog("Show");
        // Cleared at once so that the same ad cannot be shown twice and the next LoadAd gets past
        // its guard.
        IsLoaded = false;
        // Clears what the previous showing earned, since the unit is reused.
        _isPlayerEarnReward = false;
        _onClose = onClose;
        PebbleSdk.Current.Show(adsType == AdsType.Reward ? SdkAdFormat.Rewarded : SdkAdFormat.Interstitial, this);
    }

    void IFullScreenListener.Opened() => CallInMainThread(() =>
    {
        ScriptLog("OnOpened");
        _isShowing = true;
    });

    void IFullScreenListener.Rewarded() => CallInMainThread(() =>
    {
        ScriptLog("OnRewarded");
        _isPlayerEarnReward = true;
    });

    /// <summary>
    /// The ending goes through DecideRewardAtClose, so a reward reported after the close can still
    /// count. Completed and skipped are not consulted; only Rewarded sets the flag.
    /// </summary>
    void IFullScreenListener.Closed(bool completed, bool skipped) => CallInMainThread(() => DecideRewardAtClose(() => End("OnClosed", NormalDelay)));

    void IFullScreenListener.FailedToShow(string message) => CallInMainThread(() =>
    {
        // A failed show answers false and retries after the error delay.
        _isPlayerEarnReward = false;
        End("OnShowFail: '" + message + "'", ErrorDelay);
    });

    private void End(string line, float reloadAfter)
    {
        ScriptLog(line);
        _isShowing = false;
        // The field is emptied before the call, so one showing cannot invoke its callback twice.
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke(_isPlayerEarnReward);
        RequestNewAdAfter(reloadAfter);
    }
}

public sealed class PebbleBanner() : PebbleUnit(AdsType.Banner, SdkAdFormat.Banner, "Banner")
{
    private bool _isShowing;

    public override bool IsExecutingNow() => _isShowing;

    public void Show()
    {
        if (!IsLoaded || _isShowing)
        {
            // Logs the two conditions that must both be true: "True, False" means loaded but
            // already showing.
            ScriptLog("Can't Show: " + IsLoaded + ", " + !_isShowing);
            return;
        }

        ScriptLog("Show");
        PebbleSdk.Current.ShowBanner();
        // The SDK sends no report for a banner show, so the flag is set here directly.
        _isShowing = true;
    }

    public void Hide()
    {
        if (_isShowing)
        {
            ScriptLog("Hide");
            PebbleSdk.Current.HideBanner();
            _isShowing = false;
        }
    }

    public Vector2 GetBannerSize() => _isShowing ? PebbleSdk.Current.BannerSize : Vector2.Zero;
}
