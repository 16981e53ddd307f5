/*
 * Stands in for an ad network without ever having an ad. It reports nothing ready and nothing
 * executing, so AdsService's selection passes over it, and a direct full-screen request is
 * answered at once.
 */
using System.Numerics;

namespace PastelPaw.Monetization.Ads;

/// <summary>An adapter with no network behind it; subclasses supply only <see cref="ImplId"/>.</summary>
public abstract class ADummyAdsImplementation : IAdsImplementation
{
    public abstract string ImplId { get; }

    public string Description => "DUMMY!";

    /// <summary>
    /// Invariant lowering keeps the id the same under every system culture: an ImplId of "Abc"
    /// gives "abc_dummy".
    /// </summary>
    public string PriorityId => ImplId.ToLowerInvariant() + "_dummy";

    public bool AppOpen_IsPaused { get; set; }

    public void Init(List<AdsType> adsTypes)
    {
    }

    /// <summary>
    /// Answers false before returning, so the caller is not left waiting and no reward is granted.
    /// </summary>
    public void ShowReward(Action<bool>? closeCallback) => closeCallback?.Invoke(false);

    public void ShowRewardedInterstitial(Action<bool>? closeCallback) => closeCallback?.Invoke(false);

    public void ShowInterstitial(Action? closeCallback) => closeCallback?.Invoke();

    public void ShowAppOpen(Action? closeCallback) => closeCallback?.Invoke();

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    public Vector2 GetBannerSize() => Vector2.Zero;

    public bool IsReadyForShow(AdsType adsType) => false;

    public bool IsExecutionNow(AdsType adsType) => false;

    public void Dispose()
    {
    }
}
