using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Ads;

/// <summary>
/// The timings of one network's ad units, in seconds of real time: the wait before loading again after a normal
/// showing and after an error, and how long a rewarded unit waits after the close for a reward report that is late.
/// </summary>
/// <param name="ReloadAfterNormal">Wait before the next load after a showing that ended normally.</param>
/// <param name="ReloadAfterError">Wait before the next load after a failed load or a failed show.</param>
/// <param name="LateRewardWait">Grace after a rewarded ad's close for its reward report; 0 where the network decides at the close.</param>
public readonly record struct AdUnitDelays(float ReloadAfterNormal, float ReloadAfterError, float LateRewardWait)
{
    /// <summary>The grace the networks that report the reward apart from the close give it.</summary>
    public const float LATE_REWARD_WAIT = 0.25f;

    /// <summary>The store settings' defaults, used before a unit has read its settings.</summary>
    public static AdUnitDelays Default { get; } = new(1, 15, LATE_REWARD_WAIT);

    /// <summary>AdMob: the reload waits of the store settings; the reward report may come after the close.</summary>
    public static AdUnitDelays Admob(MobileStoreConfig? config) => config is null
        ? Default
        : new(config.Admob_waitLoadAfterNormalSeconds, config.Admob_waitLoadAfterErrorSeconds, LATE_REWARD_WAIT);

    /// <summary>UnityAds: the reload waits of the store settings; the completion state at the close decides the reward.</summary>
    public static AdUnitDelays UnityAds(MobileStoreConfig? config) => config is null
        ? Default with { LateRewardWait = 0 }
        : new(config.UnityAds_waitLoadAfterNormalSeconds, config.UnityAds_waitLoadAfterErrorSeconds, 0);

    /// <summary>Kidoz: the reload waits of the store settings; the reward-done event may come after the close.</summary>
    public static AdUnitDelays Kidoz(MobileStoreConfig? config) => config is null
        ? Default
        : new(config.Kidoz_waitLoadAfterNormalSeconds, config.Kidoz_waitLoadAfterErrorSeconds, LATE_REWARD_WAIT);
}
