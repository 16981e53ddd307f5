namespace PastelPaw.Monetization.HostBridge;

/// <summary>Commands from the game to the hosting page; the page function called has exactly the command's name.</summary>
public enum ExternalSendingCmdId
{
    None = 0,
    GetCurrentLanguage = 1,
    GetCurrentDomain = 2,
    ExecuteFocusWatcher = 3,
    GetAutentificationState = 4,
    ShowAutentification = 5,
    ShowAdsInterstitial = 6,
    ShowAdsReward = 7,
    ShowBanner = 8,
    GetRateAvailiableState = 9,
    ShowRateNative = 10,
    GamePlayStart = 11,
    GamePlayStop = 12,
}
