using PastelPaw.Monetization.Ads;

namespace PastelPaw.Monetization.Shell;

/// <summary>Build constants of the ads module; none changes while the process runs.</summary>
public static class AdServiceConfig
{
    /// <summary>Where every banner of every network is placed; the UI's safe-area anchors assume the bottom.</summary>
    public const BannerPos BANNER_ORIENTATION = BannerPos.BOTTOM_CENTER;

    /// <summary>Path of the studio's older priority file on the content server; nothing fetches it.</summary>
    public const string PRIORITY_FILE_URL = "/ads/dressup_ads.json";

    /// <summary>The Google Play package has the advertising-identifier permission removed; nothing reads it at run time.</summary>
    public static readonly bool GooglePlay_Use_RemovePermission_AD_ID = true;

    public static readonly GameTypeId GameType = GameTypeId.DressUp;
}
