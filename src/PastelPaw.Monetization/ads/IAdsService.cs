using System.Numerics;

namespace PastelPaw.Monetization.Ads;

/// <summary>What the game and its UI use of the advertising service. Main thread only.</summary>
public interface IAdsService
{
    /// <summary>Raised when a banner appeared, disappeared or was replaced by another network's banner.</summary>
    event Action? OnBannerStateUpdated;

    /// <summary>Starts the adapters for the given formats.</summary>
    void Init(List<AdsType> adsTypes);

    /// <summary>Shows a rewarded ad; the callback comes exactly once, with false when nothing was shown.</summary>
    /// <remarks>
    /// The late path: when the ad's close never came and the player's emergency tap ended it, the callback comes
    /// at the tap with whether the reward was earned by then. If that was false and the close comes later with the
    /// reward, the callback comes once more, with true. So a reward is never lost and never given twice.
    /// </remarks>
    void ShowReward(Action<bool>? closeCallback);

    /// <summary>Shows a rewarded interstitial; the callback comes exactly once, with false when nothing was shown.</summary>
    /// <remarks>The same late path as <see cref="ShowReward"/>.</remarks>
    void ShowRewardedInterstitial(Action<bool>? closeCallback);

    /// <summary>Shows an interstitial; the callback (if any) comes exactly once, whether an ad was shown or not.</summary>
    void ShowInterstitial(Action? closeCallback);

    /// <summary>True while the interstitial cooldown runs.</summary>
    bool IsInterstitialOnCooldown { get; }

    /// <summary>The game's switch: banners wanted.</summary>
    void ShowBanners();

    /// <summary>The game's switch: banners not wanted.</summary>
    void HideBanners();

    /// <summary>A banner is on screen now.</summary>
    bool IsBannerShowed { get; }

    /// <summary>Banners are held back now.</summary>
    bool IsBannerPaused { get; }

    /// <summary>The size of the banner on screen in pixels; (0, 0) without one.</summary>
    Vector2 GetBannerSize();

    /// <summary>Holds the format back until the same suspender resumes it.</summary>
    void Pause(AdsType adsType, object suspender);

    /// <summary>Releases the hold of <paramref name="suspender"/> on the format.</summary>
    void Resume(AdsType adsType, object suspender);

    bool SupportedInThisPlatform();

    bool SupportedInThisPlatform(AdsType adsType);

    /// <summary>Some adapter in use has an ad of the format ready.</summary>
    bool IsReadyForShow(AdsType adsType);

    /// <summary>Some real network in use (not the cross-promotion) has an ad of the format ready.</summary>
    bool IsReadyForShow_RealAd(AdsType adsType);

    /// <summary>A full-screen ad is on screen now.</summary>
    bool IsAnyFullscreenAdsShowing();
}
