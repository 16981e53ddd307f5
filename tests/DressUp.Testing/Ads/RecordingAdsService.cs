using System.Numerics;
using PastelPaw.Monetization.Ads;

namespace DressUp.Testing.Ads;

/// <summary>
/// An advertising service for tests of the code that uses one: shows nothing, calls every callback at once (false
/// for rewarded formats), counts interstitial requests and records the calls that change its state.
/// </summary>
public sealed class RecordingAdsService : IAdsService
{
    /// <summary>"Init:Banner,Interstitial,…", "ShowBanners", "HideBanners", "Pause Banner by X", "Resume Banner by X", in order.</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Number of <see cref="ShowInterstitial"/> requests.</summary>
    public int Interstitials { get; private set; }

    /// <summary>The banner size to report; a banner counts as shown while it is not zero.</summary>
    public Vector2 BannerSize { get; set; }

    public event Action? OnBannerStateUpdated;

    /// <summary>Number of listeners of <see cref="OnBannerStateUpdated"/>.</summary>
    public int SubscriberCount => OnBannerStateUpdated?.GetInvocationList().Length ?? 0;

    public bool IsInterstitialOnCooldown => false;

    public bool IsBannerShowed => BannerSize != Vector2.Zero;

    public bool IsBannerPaused => false;

    public void RaiseBannerStateUpdated() => OnBannerStateUpdated?.Invoke();

    public void Init(List<AdsType> adsTypes) => Calls.Add("Init:" + string.Join(",", adsTypes));

    public void ShowInterstitial(Action? closeCallback)
    {
        Interstitials++;
        closeCallback?.Invoke();
    }

    public void ShowReward(Action<bool>? closeCallback) => closeCallback?.Invoke(false);

    public void ShowRewardedInterstitial(Action<bool>? closeCallback) => closeCallback?.Invoke(false);

    public void ShowBanners() => Calls.Add("ShowBanners");

    public void HideBanners() => Calls.Add("HideBanners");

    public Vector2 GetBannerSize() => BannerSize;

    public void Pause(AdsType adsType, object suspender) => Calls.Add("Pause " + adsType + " by " + suspender.GetType().Name);

    public void Resume(AdsType adsType, object suspender) => Calls.Add("Resume " + adsType + " by " + suspender.GetType().Name);

    public bool SupportedInThisPlatform() => true;

    public bool SupportedInThisPlatform(AdsType adsType) => true;

    public bool IsReadyForShow(AdsType adsType) => false;

    public bool IsReadyForShow_RealAd(AdsType adsType) => false;

    public bool IsAnyFullscreenAdsShowing() => false;
}
