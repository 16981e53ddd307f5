namespace PastelPaw.Monetization.Ads;

/// <summary>Ad formats; the number is the stored value.</summary>
public enum AdsType
{
    Unknown = 0,
    Banner = 1,
    Interstitial = 2,
    Reward = 3,
    RewardedInterstitial = 4,
    AppOpen = 5,
}
