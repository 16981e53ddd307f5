namespace PastelPaw.Monetization.HostBridge;

/// <summary>Commands from the hosting page to the game, as raised by <see cref="IExternalCmdsService.OnExternalCmdRecieved"/>.</summary>
public enum ExternalRecieveCmdId
{
    None = 0,
    Inited = 1,
    SetCurrentLanguage = 2,
    SetDomain = 3,
    Focused = 4,
    UnFocus = 5,
    SetUserAutentificatedState = 6,
    OnAutentificationClose = 7,
    OnAdsInterstitialOpen = 8,
    OnAdsInterstitialClose = 9,
    OnAdsInterstitialFailed = 10,
    OnAdsRewardOpen = 11,
    OnAdsRewardClose = 12,
    OnAdsRewardRecieved = 13,
    OnAdsRewardFailed = 14,
    OnRateState = 15,
    UserLogined = 16,
}
