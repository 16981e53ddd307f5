/*
 * Checks the packaged cross-promotion content by loading it with the same resource and parsing
 * classes throughout. AppCrossPromo follows the chain from settings.json to the package id, from
 * there to that app's configuration, and returns its cross-promotion part. The list under
 * StoreId.DEFAULT then drives the checks: PromotedIds turns it into one theory case per game, and
 * the store-name test walks it directly. Each call reads the files again, so the tests keep no
 * parsed configuration between them.
 */
using DressUp.Engine;
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;
using DressUp.Engine.Testing.Platform;
using PastelPaw.Monetization.CrossPromo;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.CrossPromo;

/// <summary>The packaged promoted games are complete: every listed game has a readable configuration, names, a link and its artwork.</summary>
public class CrossPromoContentTests
{
    private static readonly string[] RequiredLanguages = ["en", "ar", "hi", "ja", "zh-Hans", "ko", "ru", "th", "he"];

    /// <summary>
    /// Runs while the theory's cases are gathered, before a test body starts, so an unreadable app
    /// configuration shows up as failing test data and not as one failing game.
    /// </summary>
    public static TheoryData<string> PromotedIds()
    {
        var data = new TheoryData<string>();
        foreach (string id in AppCrossPromo().GetPromosList(StoreId.DEFAULT)!)
        {
            data.Add(id);
        }

        return data;
    }

    [Fact]
    public void TheAppListsAtLeastFourGamesUnderDefaultAndGooglePlay()
    {
        var config = AppCrossPromo();

        Assert.True(config.AvailableCrossPromos!.ContainsKey(StoreId.STORE_GOOGLEPLAY));
        Assert.True(config.AvailableCrossPromos.ContainsKey(StoreId.DEFAULT));
        Assert.True(config.GetPromosList(StoreId.STORE_GOOGLEPLAY)!.Count >= 4);
        // Lists are compared element by element, so the same ids in a different order fail as
        // well.
        Assert.Equal(config.GetPromosList(StoreId.DEFAULT), config.GetPromosList(StoreId.STORE_GOOGLEPLAY));
    }

    [Theory]
    [MemberData(nameof(PromotedIds))]
    public void EveryPromotedGameHasNamesALinkAndItsArtwork(string id)
    {
        var resources = new FileResources(TestContent.Folder, new CapturingLog());
        // The listed id is itself the file name in the backfill folder; the parse error is kept to
        // serve as the message of the next assertion.
        var config = AppConfigProvider.Parse(resources.LoadText(CrossPromoAdsWindow.BACKFILL_FOLDER + "/" + id)!, out string? error);

        Assert.True(config != null, error);
        Assert.False(string.IsNullOrEmpty(config!.AppId));
        foreach (string lang in RequiredLanguages)
        {
            Assert.True(config.LocalizedAppName!.ContainsKey(lang), id + " lacks " + lang);
        }

        Assert.True(UrlPolicy.IsAllowed(config.Links![StoreId.STORE_GOOGLEPLAY]));
        foreach (var kind in Enum.GetValues<CrossPromoGraphicsType>())
        {
            // Artwork is looked up by the AppId inside the configuration, not by the listed id,
            // with the enum member's name as suffix, such as "_Banner". A new graphics type
            // therefore demands one more image from each listed game.
            byte[]? bytes = resources.LoadBytes(CrossPromoAdsWindow.BACKFILL_FOLDER + "/" + config.AppId + "_" + kind);
            Assert.NotNull(bytes);
            var size = Texture2D.ReadPngSize(bytes);
            Assert.NotNull(size);
            if (kind == CrossPromoGraphicsType.Banner)
            {
                Assert.Equal((CrossPromoAdsWindow.BANNER_W, CrossPromoAdsWindow.BANNER_H), size!.Value);
            }
        }
    }

    [Fact]
    public void SomeGamesCarryStoreSpecificNames()
    {
        var resources = new FileResources(TestContent.Folder, new CapturingLog());
        int withStoreNames = 0;
        foreach (string id in AppCrossPromo().GetPromosList(StoreId.DEFAULT)!)
        {
            var config = AppConfigProvider.Parse(resources.LoadText(CrossPromoAdsWindow.BACKFILL_FOLDER + "/" + id)!, out _)!;
            // The pattern rejects both a null table and an empty one.
            if (config.LocalizedAppNameStores is { Count: > 0 })
            {
                withStoreNames++;
            }
        }

        Assert.True(withStoreNames >= 2);
    }

    private static CrossPromoConfig AppCrossPromo()
    {
        var resources = new FileResources(TestContent.Folder, new CapturingLog());
        string settings = File.ReadAllText(Path.Combine(TestContent.Folder, "settings.json"));
        using var document = System.Text.Json.JsonDocument.Parse(settings);
        string packageId = document.RootElement.GetProperty("PackageId").GetString()!;
        var app = AppConfigProvider.Parse(resources.LoadText("AppConfig/" + packageId)!, out _)!;
        return app.CrossPromoConfig!;
    }
}
