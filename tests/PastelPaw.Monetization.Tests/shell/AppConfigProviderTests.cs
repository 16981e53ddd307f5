/*
 * Checks how AppConfigProvider finds, reads and rejects the JSON configuration of the app.
 * HostWith sets the package id and stores a text under the matching resource path; the provider
 * reads it in its constructor, so a missing or malformed text throws there. A missing store entry
 * surfaces later, when GetStoreConfig is called. The final test swaps the inline text for the
 * packaged content and checks that the real configuration is filled in for Google Play.
 */
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.Shell;

public class AppConfigProviderTests
{
    private const string Package = "com.pastelpaw.dressupdolls";
    /// <summary>
    /// The provider derives this path from the PackageId setting. HostWith has to use the same one,
    /// or the text it adds would not be found.
    /// </summary>
    private const string Path = "AppConfig/" + Package;

    private static HeadlessHost HostWith(string? configText)
    {
        var host = new HeadlessHost();
        host.Settings.Set(AppSettings.PackageId, Package);
        // A null argument adds no resource at all, which is the missing case. The text "null" is
        // something else: the resource exists but holds no configuration.
        if (configText is not null)
        {
            host.Resources.AddText(Path, configText);
        }

        return host;
    }

    /// <summary>
    /// Only AppId and one store value are given, so every other value asserted here is a default of
    /// the records.
    /// </summary>
    [Fact]
    public void StoreConfigWithOnlyTheBannerDelayGetsTheDefaultsForEverythingElse()
    {
        using var host = HostWith("{\"AppId\": \"X\", \"MobileStoreConfigs\": {\"STORE_GOOGLEPLAY\": {\"BannerCheckDelaySeconds\": 7}}}");

        var provider = new AppConfigProvider(host.Resources, host.Settings);
        var config = provider.AppConfig;
        var store = config.MobileStoreConfigs![StoreId.STORE_GOOGLEPLAY];

        Assert.Equal("X", config.AppId);
        Assert.Equal(Path, provider.ResourcePath);
        Assert.Equal(7, store.BannerCheckDelaySeconds);
        Assert.Equal(0, store.InterstitialColdownSeconds);
        Assert.Equal(AccountId.AccountA, store.Account);
        // Each network has the same pair of defaults: 1 second after a normal load and 15 after an
        // error. Comparing them as tuples reports both numbers if either is off.
        Assert.Equal((1, 15), (store.Admob_waitLoadAfterNormalSeconds, store.Admob_waitLoadAfterErrorSeconds));
        Assert.Equal((1, 15), (store.UnityAds_waitLoadAfterNormalSeconds, store.UnityAds_waitLoadAfterErrorSeconds));
        Assert.Equal((1, 15), (store.Kidoz_waitLoadAfterNormalSeconds, store.Kidoz_waitLoadAfterErrorSeconds));
        Assert.Equal((1, 15), (store.Huawei_waitLoadAfterNormalSeconds, store.Huawei_waitLoadAfterErrorSeconds));
        Assert.Equal((1, 15), (store.Yandex_waitLoadAfterNormalSeconds, store.Yandex_waitLoadAfterErrorSeconds));
        Assert.Equal(AppScreenOrientation.Portrait, store.Admob_appOpenOrientation);
        // The device list defaults to an empty list, whereas an ad unit id that is absent stays
        // null. Code that reads the ids has to allow for null.
        Assert.NotNull(store.Admob_testDevices);
        Assert.Empty(store.Admob_testDevices);
        Assert.Null(store.Admob_idBanner);
        Assert.False(store.Admob_useAppOpen);
        Assert.False(store.BackFill_skippableReward);
        Assert.Null(config.CrossPromoConfig);
        Assert.Null(config.Links);
        Assert.Null(config.LocalizedAppName);
    }

    [Fact]
    public void FreshRecordsCreateNoMapsAndStoreConfigsCarryTheirDefaults()
    {
        var config = new AppConfig();
        // The maps stay null until the configuration supplies them, so null means "not configured"
        // and readers must check for it before looking up a store.
        Assert.Null(config.MobileStoreConfigs);
        Assert.Null(config.LocalizedAppNameStores);
        Assert.Null(config.OverrideAppID);
        Assert.Empty(new MobileStoreConfig().Admob_testDevices);
    }

    [Fact]
    public void StoresAndEnumerationsReadByNameOrNumberAndUnknownKeysAreIgnored()
    {
        // Enum values may be numbers or names, both as dictionary keys and as values. Key "1" is
        // read as STORE_GOOGLEPLAY and "4" as STORE_HUAWEI; Account 2 gives AccountC and
        // orientation 5 gives AutoRotation. Renumbering these enums would therefore change the
        // meaning of existing configurations.
        using var host = HostWith("""
            {
              "AppId": "X",
              "Future": {"nested": [1, 2]},
              "MobileStoreConfigs": {
                "1": {"Account": 2, "Admob_appOpenOrientation": 5, "Unknown": true},
                "STORE_HUAWEI": {"Account": "AccountE", "Admob_appOpenOrientation": "LandscapeLeft"}
              },
              "Links": {"STORE_GOOGLEPLAY": "market://details?id=x", "4": "appmarket://details?id=x"},
              "LocalizedAppNameStores": {"STORE_GOOGLEPLAY": {"en": "X!"}},
              "Rating": 4.5,
              "VotesCount": 12
            }
            """);

        var config = new AppConfigProvider(host.Resources, host.Settings).AppConfig;

        var gp = config.MobileStoreConfigs![StoreId.STORE_GOOGLEPLAY];
        Assert.Equal(AccountId.AccountC, gp.Account);
        Assert.Equal(AppScreenOrientation.AutoRotation, gp.Admob_appOpenOrientation);
        var huawei = config.MobileStoreConfigs[StoreId.STORE_HUAWEI];
        Assert.Equal(AccountId.AccountE, huawei.Account);
        Assert.Equal(AppScreenOrientation.LandscapeLeft, huawei.Admob_appOpenOrientation);
        // The link was written under the key "4" and is found under the named store, so both
        // spellings lead to the same entry.
        Assert.Equal("appmarket://details?id=x", config.Links![StoreId.STORE_HUAWEI]);
        Assert.Equal("X!", config.LocalizedAppNameStores![StoreId.STORE_GOOGLEPLAY]["en"]);
        Assert.Equal((4.5f, 12), (config.Rating, config.VotesCount));
    }

    [Fact]
    public void KeysMatchRegardlessOfCaseAndCommentsAndTrailingCommasAreAllowed()
    {
        // The store name inside the map is matched without regard to case as well, although it is
        // a dictionary key and not a property name.
        using var host = HostWith("""
            // A hand-edited configuration.
            {
              "appId": "X",
              "mobilestoreconfigs": {
                "store_googleplay": {"bannerCheckDelaySeconds": 7, "ADMOB_TESTDEVICES": ["a", "b",],}, /* more later */
              },
            }
            """);

        var config = new AppConfigProvider(host.Resources, host.Settings).AppConfig;

        Assert.Equal("X", config.AppId);
        var gp = config.MobileStoreConfigs![StoreId.STORE_GOOGLEPLAY];
        Assert.Equal(7, gp.BannerCheckDelaySeconds);
        // The trailing comma in the array adds no third, empty element.
        Assert.Equal(["a", "b"], gp.Admob_testDevices);
    }

    [Fact]
    public void TheLayersRecordsAreReadWhole()
    {
        // The list of members left out has to be empty, so a record member that the helper finds
        // missing from MonetizationJsonContext fails here.
        Assert.Empty(DressUp.Engine.Testing.JsonContextCoverage.MembersLeftOut(PastelPaw.Monetization.Utils.MonetizationJsonContext.Default, typeof(AppConfig)));
    }

    /// <summary>
    /// Rows whose expected text ends in a colon and a space fix only the prefix, since the reason
    /// that follows varies with the input. They cover truncated JSON, a wrong root type, an unknown
    /// store name and text where a number belongs.
    /// </summary>
    [Theory]
    [InlineData(null, "App configuration 'AppConfig/com.pastelpaw.dressupdolls' is missing.")]
    [InlineData("{\"AppId\": ", "App configuration 'AppConfig/com.pastelpaw.dressupdolls' is not valid: ")]
    [InlineData("null", "App configuration 'AppConfig/com.pastelpaw.dressupdolls' is not valid: it holds no configuration")]
    [InlineData("[1, 2]", "App configuration 'AppConfig/com.pastelpaw.dressupdolls' is not valid: ")]
    [InlineData("{\"MobileStoreConfigs\": {\"STORE_NOWHERE\": {}}}", "App configuration 'AppConfig/com.pastelpaw.dressupdolls' is not valid: ")]
    [InlineData("{\"MobileStoreConfigs\": {\"STORE_GOOGLEPLAY\": {\"BannerCheckDelaySeconds\": \"soon\"}}}", "App configuration 'AppConfig/com.pastelpaw.dressupdolls' is not valid: ")]
    public void MissingOrUnreadableConfigurationStopsWithOneLineNamingTheResource(string? text, string messageStart)
    {
        using var host = HostWith(text);

        var error = Assert.Throws<AppConfigException>(() => new AppConfigProvider(host.Resources, host.Settings));

        Assert.StartsWith(messageStart, error.Message, StringComparison.Ordinal);
        // Whatever reason follows the prefix must not break the line, so the error stays one line
        // in a log.
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void UnsetPackageIdentifierIsReportedAsSuch()
    {
        // HostWith is not used here because it would set the package id. Without the id the path
        // ends after "AppConfig/", and the message names the setting instead of reporting a
        // missing resource.
        using var host = new HeadlessHost();

        var error = Assert.Throws<AppConfigException>(() => new AppConfigProvider(host.Resources, host.Settings));

        Assert.Equal("App configuration 'AppConfig/' cannot be named: the setting 'PackageId' is not set.", error.Message);
    }

    [Fact]
    public void StoreLookupWithoutTheTargetStoreNamesTheResourceAndTheStore()
    {
        // The text is valid and lists another store, so the constructor succeeds and only the
        // lookup throws.
        using var host = HostWith("{\"AppId\": \"X\", \"MobileStoreConfigs\": {\"STORE_HUAWEI\": {}}}");
        var provider = new AppConfigProvider(host.Resources, host.Settings);

        var error = Assert.Throws<AppConfigException>(() => provider.GetStoreConfig(StoreId.STORE_GOOGLEPLAY));
        Assert.Equal("App configuration 'AppConfig/com.pastelpaw.dressupdolls' has no MobileStoreConfigs entry for STORE_GOOGLEPLAY.", error.Message);
    }

    [Fact]
    public void PackagedConfigurationOfTheAppIsCompleteForGooglePlayWithTimingsATesterCanSee()
    {
        // With the content folder set and no text added, the provider reads the configuration that
        // is packaged with the app.
        using var host = new HeadlessHost(new HeadlessOptions { ContentFolder = ContentFolder.Path });
        host.Settings.Set(AppSettings.PackageId, Package);

        var provider = new AppConfigProvider(host.Resources, host.Settings);
        var store = provider.GetStoreConfig(StoreId.STORE_GOOGLEPLAY);

        // Both bounds are inclusive. A delay left out of the file would fail for the interstitial,
        // whose default of 0 lies below the range.
        Assert.InRange(store.BannerCheckDelaySeconds, 1, 30);
        Assert.InRange(store.InterstitialColdownSeconds, 1, 30);
        foreach (string? id in new[] { store.Admob_appIdKey, store.Admob_idBanner, store.Admob_idInterstitial, store.Admob_idReward, store.Admob_idRewardInterstitial, store.Admob_idAppopen })
        {
            // This also fails for a null id, so an ad unit missing from the configuration is
            // caught together with a malformed one.
            Assert.StartsWith("ca-app-pub-", id, StringComparison.Ordinal);
        }

        Assert.False(string.IsNullOrEmpty(store.UnityAds_gameId));
        Assert.False(string.IsNullOrEmpty(store.UnityAds_idBanner));
        Assert.False(string.IsNullOrEmpty(store.UnityAds_idInterstitial));
        Assert.False(string.IsNullOrEmpty(store.UnityAds_idReward));
        Assert.False(string.IsNullOrEmpty(store.Kidoz_publisherId));
        Assert.False(string.IsNullOrEmpty(store.Kidoz_securityToken));
        Assert.NotEmpty(provider.AppConfig.CrossPromoConfig!.GetPromosList()!);
        foreach (string id in provider.AppConfig.CrossPromoConfig.GetPromosList()!)
        {
            // Each promo id in the list must have a text resource of its own under
            // AppConfig/BackFill/, so adding an id without its file fails here.
            Assert.NotNull(host.Resources.LoadText("AppConfig/BackFill/" + id));
        }

        Assert.Equal("market://details?id=" + Package, provider.AppConfig.Links![StoreId.STORE_GOOGLEPLAY]);
    }
}
