/*
 * Pins the links, server addresses and constants of the shell, along with the save callback of the
 * player progress. The link and address classes are static and take no host, so they read the
 * settings of the running engine, and a test must call Host() before using them. Opened links are
 * checked through the URLs that the headless host records. One test reads the packaged settings
 * file instead, to prove that the shipped keys are filled in.
 */
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.Shell;

public class WebLinksTests
{
    /// <summary>
    /// Fills the settings that the links are built from, and the caller disposes of the host.
    /// AccountA and AccountC get different names so that a test shows which account a link used.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Settings.Set(AppSettings.PackageId, "com.pastelpaw.dressupdolls");
        host.Settings.Set(AppSettings.StoreWebHost, "play.google.com");
        host.Settings.Set(AppSettings.PublisherAccount(AccountId.AccountA), "Pastel Paw Games");
        // Stray spaces are deliberate: leading and trailing ones must vanish and inner runs must
        // collapse to one plus sign, giving Pastel+Paw+Studio.
        host.Settings.Set(AppSettings.PublisherAccount(AccountId.AccountC), "  Pastel   Paw Studio ");
        host.Settings.Set(AppSettings.HuaweiMoreGamesUrl, "https://appgallery.example/pastelpaw");
        host.Settings.Set(AppSettings.ConfigServerProdHost, "config.pastelpaw.invalid");
        host.Settings.Set(AppSettings.ConfigServerAlphaHost, "alpha.pastelpaw.invalid");
        host.Settings.Set(AppSettings.ConfigServerUserAgent, "Mozilla/5.0 Test");
        return host;
    }

    [Fact]
    public void RateGameOpensTheStoreListingWithNothingAppended()
    {
        using var host = Host();

        WebLinks.RateGame();

        Assert.Equal(["market://details?id=com.pastelpaw.dressupdolls"], host.Urls.OpenedUrls);
    }

    [Fact]
    public void OpenMoreGamesOpensThePublisherSearchWithWordsJoined()
    {
        using var host = Host();

        WebLinks.OpenMoreGames();

        // The expected name is the one stored for AccountC, so the general link to more games
        // follows that account and not AccountA.
        Assert.Equal(["market://search?q=pub:Pastel+Paw+Studio"], host.Urls.OpenedUrls);
    }

    [Fact]
    public void LinksAreBuiltFromThePackageAndTheStoreHost()
    {
        using var host = Host();

        Assert.Equal("https://play.google.com/store/apps/details?id=com.pastelpaw.dressupdolls", WebLinks.ANDROID_LISTING_WEB);
        // The Huawei listing uses the same package setting with .huawei added, so there is no
        // separate key to keep in step.
        Assert.Equal("appmarket://details?id=com.pastelpaw.dressupdolls.huawei", WebLinks.ANDROID_LISTING_HUAWEI);
        Assert.Equal("https://play.google.com/store/apps/developer?id=Pastel+Paw+Studio", WebLinks.ANDROID_MORE_GAMES_WEB);
        Assert.Equal("https://appgallery.example/pastelpaw", WebLinks.HUAWEI_MORE_GAMES);
        Assert.NotNull(WebLinks.IOS_LISTING);
        Assert.Equal("", WebLinks.IOS_LISTING);
        Assert.Equal("", WebLinks.IOS_MORE_GAMES);
    }

    [Fact]
    public void AccountLinksSearchForThePublisherAndRejectUnknownAccounts()
    {
        using var host = Host();

        Assert.Equal("market://search?q=pub:Pastel+Paw+Games", AccountLinks.GetLinkOf(AccountId.AccountA));
        // The cast makes a value outside the fixture's accounts; the lookup must throw rather than
        // return a fallback link.
        Assert.Throws<KeyNotFoundException>(() => AccountLinks.GetLinkOf((AccountId)9));
    }

    [Fact]
    public void ServerAddressesComeFromTheSettings()
    {
        using var host = Host();

        // The setting holds only the host name; the scheme and the /config path are added by the
        // provider.
        Assert.Equal("https://config.pastelpaw.invalid/config", ServerUriProvider.Uri(ServerId.Prod));
        Assert.Equal("alpha.pastelpaw.invalid/AppConfigs", ServerUriProvider.Uri(ServerId.Alpha));
        // Assert.Single returns the sole element, so this line checks both that there is exactly
        // one header and that its value is the configured user agent.
        Assert.Equal("Mozilla/5.0 Test", Assert.Single(ServerUriProvider.Headers).Value);
        Assert.Throws<KeyNotFoundException>(() => ServerUriProvider.Uri((ServerId)7));
    }

    [Fact]
    public void PackagedSettingsHoldEveryShellSetting()
    {
        using var host = new HeadlessHost();
        // Reads the real packaged file from the content folder; the host serves here only to
        // supply a log.
        var settings = new DressUp.Engine.Platform.Desktop.JsonSettings(System.IO.Path.Combine(ContentFolder.Path, "settings.json"), host.Log);

        Assert.Equal("com.pastelpaw.dressupdolls", settings.Get(AppSettings.PackageId));
        // No content server out of the box: the packaged priority file serves until a release names one.
        Assert.Equal("", settings.Get(AppSettings.ContentServer, "absent"));
        // Walks the enum itself, so adding an account without a publisher name in the packaged
        // file makes this test fail.
        foreach (var account in Enum.GetValues<AccountId>())
        {
            Assert.False(string.IsNullOrWhiteSpace(settings.Get(AppSettings.PublisherAccount(account))));
        }

        foreach (string? key in new[] { AppSettings.StoreWebHost, AppSettings.HuaweiMoreGamesUrl, AppSettings.ConfigServerProdHost, AppSettings.ConfigServerAlphaHost, AppSettings.ConfigServerUserAgent, AppSettings.BuildFileShortName })
        {
            // The key is passed as the failure message, since the loop would otherwise not tell
            // which setting was blank.
            Assert.False(string.IsNullOrWhiteSpace(settings.Get(key)), key);
        }
    }

    [Fact]
    public void SmallConstantsHaveTheirValues()
    {
        Assert.Equal(PastelPaw.Monetization.Ads.BannerPos.BOTTOM_CENTER, AdServiceConfig.BANNER_ORIENTATION);
        Assert.Equal(StoreId.STORE_GOOGLEPLAY, TargetStore.StoreId);
        Assert.Equal(GameTypeId.DressUp, AdServiceConfig.GameType);
        Assert.True(AdServiceConfig.GooglePlay_Use_RemovePermission_AD_ID);
        Assert.True(GameVersion.RELEASE);
        Assert.False(AlarmNotificationsSettings.DisableForAndroid33);
        Assert.Empty(LocalizationIgnore.List);
        // Two reads must give the same instance, so the list is not rebuilt on access.
        Assert.Same(LocalizationIgnore.List, LocalizationIgnore.List);
        Assert.Equal(200, (int)PopupId.NoSignal);
    }

    [Fact]
    public void PlayerProgressSavesThroughItsCallbackOnly()
    {
        var progress = new PlayerProgress();
        Assert.True(progress.IsFirstLaunch);
        // Saving before Init must not throw, although no callback exists yet.
        progress.Save();
        int saves = 0;
        progress.Init(() => saves++);
        progress.SetDefaultData();
        progress.Save();
        // Only the last Save counts: the one before Init had no callback, and SetDefaultData must
        // not save by itself, or the count would be 2.
        Assert.Equal(1, saves);
    }
}
