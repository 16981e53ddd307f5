using DressUp.Engine;

namespace PastelPaw.Monetization.Shell;

/// <summary>Store links of this app and of the maker's pages listing its other games.</summary>
public static class WebLinks
{
    public static string ANDROID_LISTING => "market://details?id=" + AppStatic.UniqueAppId;

    public static string IOS_LISTING => "";

    public static string ANDROID_LISTING_WEB => "https://" + AppSettings.Get(AppSettings.StoreWebHost) + "/store/apps/details?id=" + AppStatic.UniqueAppId;

    public static string ANDROID_LISTING_HUAWEI => "appmarket://details?id=" + AppStatic.UniqueAppId + ".huawei";

    public static string HUAWEI_MORE_GAMES => AppSettings.Get(AppSettings.HuaweiMoreGamesUrl);

    // The name's words are joined by "+" here too: a link with a space in it is refused by the URL opener.
    public static string ANDROID_MORE_GAMES => "market://search?q=pub:" + AccountLinks.PublicNameJoined(AccountId.AccountC);

    public static string IOS_MORE_GAMES => "";

    public static string ANDROID_MORE_GAMES_WEB => "https://" + AppSettings.Get(AppSettings.StoreWebHost) + "/store/apps/developer?id=" + AccountLinks.PublicNameJoined(AccountId.AccountC);

    /// <summary>The privacy policy's address, a setting beside the store links.</summary>
    public static string PRIVACY_POLICY => AppSettings.Get(AppSettings.PrivacyPolicyUrl);

    /// <summary>Opens the app's store page.</summary>
    public static void RateGame() => Services.Urls.OpenUrl(ANDROID_LISTING);

    /// <summary>Opens the maker's page of other games.</summary>
    public static void OpenMoreGames() => Services.Urls.OpenUrl(ANDROID_MORE_GAMES);
}
