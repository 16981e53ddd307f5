using System.Numerics;

namespace PastelPaw.Monetization.Ads;

/// <summary>
/// One ad network adapter. Every member is called on the main thread; close callbacks must come on the
/// main thread too (hand SDK reports over through the main-thread executor), exactly once per show.
/// </summary>
public interface IAdsImplementation
{
    /// <summary>Short name used in logs and in the debug panel ("Admob", "Kidoz", "UnityAds", "BackFill", "CrossPromo").</summary>
    string ImplId { get; }

    /// <summary>Free text for the debug panel, such as the SDK's version.</summary>
    string Description { get; }

    /// <summary>The key by which the remote priority file names this adapter.</summary>
    string PriorityId { get; }

    /// <summary>Starts the network and begins loading the listed formats that the adapter supports. Called at most once; returns at once.</summary>
    void Init(List<AdsType> adsTypes);

    /// <summary>Shows a loaded rewarded ad; the callback comes once, true only if the reward was earned.</summary>
    void ShowReward(Action<bool>? closeCallback);

    /// <summary>As <see cref="ShowReward"/>, for the rewarded interstitial.</summary>
    void ShowRewardedInterstitial(Action<bool>? closeCallback);

    /// <summary>Why the adapter never serves <paramref name="adsType"/>, for the debug panel; null when it serves it.</summary>
    string? NotServedReason(AdsType adsType) => null;

    /// <summary>Shows a loaded interstitial; the callback comes once, when it closed or failed to show.</summary>
    void ShowInterstitial(Action? closeCallback);

    /// <summary>Shows a loaded app-open ad; the callback comes once, when it closed or failed to show.</summary>
    void ShowAppOpen(Action? closeCallback);

    /// <summary>Shows the banner at the configured position.</summary>
    void ShowBanner();

    /// <summary>Hides the banner.</summary>
    void HideBanner();

    /// <summary>The banner's size on screen in pixels (x width, y height); (0, 0) without a banner.</summary>
    Vector2 GetBannerSize();

    /// <summary>Set by the service: while true the adapter must not ask to show an app-open ad.</summary>
    bool AppOpen_IsPaused { get; set; }

    /// <summary>True when an ad of the format is loaded and may be shown now. Must be cheap.</summary>
    bool IsReadyForShow(AdsType adsType);

    /// <summary>True while an ad of the format is on screen (for banners: while the banner is shown).</summary>
    bool IsExecutionNow(AdsType adsType);

    /// <summary>
    /// True when the network has reported the reward of the rewarded ad of the format now on screen. The service asks
    /// when it ends a showing whose close never came, so the caller hears the truth.
    /// </summary>
    bool HasEarnedReward(AdsType adsType) => false;

    /// <summary>
    /// The service ended the showing of the format without its close (the emergency tap). An adapter whose unit would
    /// otherwise report itself showing for ever stops showing and loads its next ad as after a close.
    /// </summary>
    void AbandonShowing(AdsType adsType)
    {
    }

    /// <summary>Releases the network's ad objects.</summary>
    void Dispose();
}
