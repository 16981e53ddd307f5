/*
 * Checks how a store turns into the name and the download link of its priority file. File names
 * and aliases depend on the enum value alone. The link also takes the content server and package
 * id from settings, so its test opens a headless host and sets both before asking.
 */
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.Ads;

public class RemotePriorityUriProviderTests
{
    [Theory]
    [InlineData(StoreId.STORE_GOOGLEPLAY, "remotePriority_gp")]
    [InlineData(StoreId.STORE_HUAWEI, "remotePriority_huawei")]
    [InlineData(StoreId.STORE_APPSTORE, "remotePriority_ios")]
    [InlineData(StoreId.STORE_YANDEX, "remotePriority__yandex")]
    [InlineData(StoreId.STORE_DISTRIBUTION, "remotePriority__gd")]
    [InlineData(StoreId.STORE_CRAZY, "remotePriority__crazy")]
    public void FileNamesUseTheStoreAlias(StoreId store, string name)
    {
        Assert.Equal(name, RemotePriorityUriProvider.GetFileNameWithoutXtFor(store));
        Assert.Equal(name + ".json", RemotePriorityUriProvider.GetFileNameFor(store));
    }

    [Theory]
    [InlineData(StoreId.DEFAULT)]
    [InlineData(StoreId.STORE_AMAZON)]
    [InlineData(StoreId.STORE_PIX)]
    public void StoreWithoutAliasHasNoFile(StoreId store)
    {
        // A store missing from the alias table throws instead of getting a default name.
        Assert.Throws<KeyNotFoundException>(() => RemotePriorityUriProvider.GetFileNameFor(store));
    }

    [Fact]
    public void LinkCarriesThePackageAndTheStoreAsEscapedQueryParameters()
    {
        using var host = new HeadlessHost();
        // The slash at the end must not double the one before ads in the link.
        host.Settings.Set(AppSettings.ContentServer, "https://content.pastelpaw.invalid/");
        host.Settings.Set(AppSettings.PackageId, "com.pastelpaw.dressupdolls");
        Assert.Equal("https://content.pastelpaw.invalid/ads/ads.php?id=com.pastelpaw.dressupdolls&store=gp",
            RemotePriorityUriProvider.GetLink(StoreId.STORE_GOOGLEPLAY));

        // Unescaped, this id would split into id=a and a second parameter b=c; & becomes %26 and =
        // becomes %3D. The changed link also shows that settings are read at the call.
        host.Settings.Set(AppSettings.PackageId, "a&b=c");
        Assert.Equal("https://content.pastelpaw.invalid/ads/ads.php?id=a%26b%3Dc&store=gp",
            RemotePriorityUriProvider.GetLink(StoreId.STORE_GOOGLEPLAY));
    }

    [Fact]
    public void GameTypeAliasesAreKept()
    {
        Assert.Equal("dressup", RemotePriorityUriProvider.GameTypeIdAliases[GameTypeId.DressUp]);
        Assert.Equal("other", RemotePriorityUriProvider.GameTypeIdAliases[GameTypeId.Quest]);
    }
}
