/*
 * Checks how a cross-promo window picks a game to promote, loads its artwork and opens its store
 * link. Most tests feed the scene's host with config text and picture bytes under
 * AppConfig/BackFill, name the promoted ids, then call Init on a window directly. Init reads the
 * config of the chosen id, and the AppId inside it, not the id, forms the picture paths. Repeated
 * Init calls matter here: they must keep the chosen game and the loaded pictures and fill in only
 * what is still empty. Links are followed through the host's recorder of opened URLs.
 */
using DressUp.Engine;
using DressUp.Engine.Imaging;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;

namespace PastelPaw.Monetization.Tests.CrossPromo;

public class CrossPromoAdsWindowTests
{
    [Fact]
    public void InitLoadsThePromotedGamesArtworkIntoEveryImageOnce()
    {
        using var scene = new CrossPromoTestScene();
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Interstitial);

        // Both callbacks may be null; loading the game does not depend on them.
        window.Init(null, null);

        Assert.Equal("bunnybakery", window.PromotedAppId);
        foreach (var entry in window._graphicsImageTypes)
        {
            var sprite = entry.Image!.Sprite;
            Assert.NotNull(sprite);
            // The path joins the AppId and the image's type, so a Splash entry loads
            // BunnyBakery_Splash even though the promoted id is the lower-case bunnybakery.
            Assert.Equal("AppConfig/BackFill/BunnyBakery_" + entry.GraphicsType, sprite!.Texture.ResourcePath);
            Assert.Equal(0.5f, sprite.Pivot.X);
            Assert.True(entry.Image.PreserveAspect);
        }

        var first = window._graphicsImageTypes[0].Image!.Sprite;
        window.Init(null, null);
        // Getting the very same sprite object back shows that the second Init did not load the
        // picture again.
        Assert.Same(first, window._graphicsImageTypes[0].Image!.Sprite);
    }

    [Fact]
    public void AWindowShownWithoutInitStillLoadsItsGameWhenItBecomesActive()
    {
        using var scene = new CrossPromoTestScene(locale: "ja_JP");
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Interstitial);

        // Neither the view nor Init is involved here. Becoming active has to be enough to pick the
        // game and fill in the label, the pictures and the link.
        window.Show();

        Assert.Equal("bunnybakery", window.PromotedAppId);
        Assert.Equal("うさぎのパンやさん", window._appNameText!.Value);
        Assert.NotNull(window._graphicsImageTypes[0].Image!.Sprite);
        Assert.Equal("market://details?id=com.pastelpaw.bunnybakery", window.LinkUri);
    }

    [Fact]
    public void TheBannerPictureHasTheExpectedSize()
    {
        using var scene = new CrossPromoTestScene();
        var banner = scene.Banner(CrossPromoWindowsBuilder.BANNER_BOTTOM_NAME);

        banner.Init(null, null);

        var texture = banner._graphicsImageTypes[0].Image!.Sprite!.Texture;
        // Compared as a pair of width and height with the size the window expects, so the shipped
        // picture and the constants must change together.
        Assert.Equal((CrossPromoAdsWindow.BANNER_W, CrossPromoAdsWindow.BANNER_H), (texture.Width, texture.Height));
        Assert.DoesNotContain(scene.Host.Log.Errors, e => e.Contains("wrong size", StringComparison.Ordinal));
    }

    [Fact]
    public void ABannerPictureOfAnotherSizeIsUsedAndReported()
    {
        using var scene = new CrossPromoTestScene(promotedIds: ["odd"]);
        scene.Host.Resources.AddText("AppConfig/BackFill/odd", "{ \"AppId\": \"Odd\" }");
        // The array holds four bytes for each of the 512 x 100 pixels. Only the size matters to
        // this test, not what the picture shows.
        scene.Host.Resources.AddBytes("AppConfig/BackFill/Odd_Banner.png", PngWriter.Encode(new byte[512 * 100 * 4], 512, 100));
        var banner = scene.Banner(CrossPromoWindowsBuilder.BANNER_BOTTOM_NAME);

        banner.Init(null, null);

        // A wrong size is reported but does not block the picture, so the banner is not left
        // empty.
        Assert.NotNull(banner._graphicsImageTypes[0].Image!.Sprite);
        Assert.Contains("BackFill Banner loaded with wrong size(512x100) use (1024x150)!", scene.Host.Log.Errors);
    }

    [Fact]
    public void AMissingPictureStopsTheWalkAndLaterInitsRetryOnlyTheEmptyImages()
    {
        using var scene = new CrossPromoTestScene(promotedIds: ["partial"]);
        scene.Host.Resources.AddText("AppConfig/BackFill/partial", "{ \"AppId\": \"Partial\" }");
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Reward);
        var splash = window._graphicsImageTypes[0].Image!;
        var icon = window._graphicsImageTypes[1].Image!;
        // Only the icon is supplied at first. The splash comes before it in the list, so the walk
        // stops at the missing splash and never reaches the icon, although that could be loaded.
        scene.Host.Resources.AddBytes("AppConfig/BackFill/Partial_Icon.png", PngWriter.Encode(new byte[4 * 4 * 4], 4, 4));

        window.Init(null, null);
        Assert.Null(splash.Sprite);
        Assert.Null(icon.Sprite);
        // A missing picture is logged as a warning, whereas one that cannot be shown is logged as
        // an error.
        Assert.Contains(scene.Host.Log.Warnings, w => w.Contains("Partial_Splash", StringComparison.Ordinal));

        // With the splash now in place, a second Init gets past it and fills both images, so an
        // earlier failure is not remembered as final.
        scene.Host.Resources.AddBytes("AppConfig/BackFill/Partial_Splash.png", PngWriter.Encode(new byte[8 * 8 * 4], 8, 8));
        window.Init(null, null);
        Assert.NotNull(splash.Sprite);
        Assert.NotNull(icon.Sprite);
    }

    // The start of a baseline JPEG of 40 x 30 pixels: a JFIF segment, then the frame header with the size. The headless
    // host reads only the size; the window's decoding of a whole JPEG is tested with the window backend.
    private static readonly byte[] JpegHeader40x30 =
    [
        0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0x00, 0x01, 0x01, 0x00, 0x00, 0x01, 0x00, 0x01, 0x00, 0x00,
        0xFF, 0xC0, 0x00, 0x11, 0x08, 0x00, 0x1E, 0x00, 0x28, 0x03, 0x01, 0x22, 0x00, 0x02, 0x11, 0x01, 0x03, 0x11, 0x01,
        0xFF, 0xD9,
    ];

    /// <summary>
    /// The two pictures use different formats under the same game, and the path a window asks for
    /// has no extension, so the format must not affect the lookup.
    /// </summary>
    [Fact]
    public void AJpegSplashIsShownAndThePngIconAfterItToo()
    {
        using var scene = new CrossPromoTestScene(promotedIds: ["mixed"]);
        scene.Host.Resources.AddText("AppConfig/BackFill/mixed", "{ \"AppId\": \"Mixed\" }");
        scene.Host.Resources.AddBytes("AppConfig/BackFill/Mixed_Splash.jpg", JpegHeader40x30);
        scene.Host.Resources.AddBytes("AppConfig/BackFill/Mixed_Icon.png", PngWriter.Encode(new byte[4 * 4 * 4], 4, 4));
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Reward);

        window.Init(null, null);

        var splash = window._graphicsImageTypes[0].Image!.Sprite;
        Assert.NotNull(splash);
        // The 40 x 30 size can only come from the frame header in the bytes above, as nothing else
        // in the test states it to the host.
        Assert.Equal((40, 30), (splash.Texture.Width, splash.Texture.Height));
        Assert.NotNull(window._graphicsImageTypes[1].Image!.Sprite);
        Assert.Empty(scene.Host.Log.Errors);
    }

    /// <summary>
    /// Differs from the missing picture case: this one exists but cannot be shown, so the walk
    /// reports it and goes on to the icon.
    /// </summary>
    [Fact]
    public void APictureTheEngineCannotShowIsReportedAndTheOnesAfterItStillLoad()
    {
        using var scene = new CrossPromoTestScene(promotedIds: ["broken"]);
        scene.Host.Resources.AddText("AppConfig/BackFill/broken", "{ \"AppId\": \"Broken\" }");
        // The bytes are plain text that starts like a GIF and holds no usable image.
        scene.Host.Resources.AddBytes("AppConfig/BackFill/Broken_Splash.bytes", "GIF89a not a picture we show"u8.ToArray());
        scene.Host.Resources.AddBytes("AppConfig/BackFill/Broken_Icon.png", PngWriter.Encode(new byte[4 * 4 * 4], 4, 4));
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Reward);

        window.Init(null, null);

        Assert.Null(window._graphicsImageTypes[0].Image!.Sprite);
        Assert.NotNull(window._graphicsImageTypes[1].Image!.Sprite);
        Assert.Contains("CrossPromo - artwork 'AppConfig/BackFill/Broken_Splash' is not a picture the engine can show.", scene.Host.Log.Errors);
    }

    [Fact]
    public void AWindowKeepsItsPromotedGameWhileTwoWindowsMayDiffer()
    {
        // With four candidates a new pick on every Init would soon show itself, which a single
        // promoted game could never reveal.
        using var scene = new CrossPromoTestScene(promotedIds: ["bunnybakery", "dinodoctor", "kittygarden", "oceanfriends"]);
        var seen = new HashSet<string>();
        foreach (var window in scene.View.AdsWindows)
        {
            window.Init(null, null);
            string chosen = window.PromotedAppId!;
            // Twenty repeats make it very unlikely that a window that picks again each time would
            // hit the same game by chance throughout.
            for (int i = 0; i < 20; i++)
            {
                window.Init(null, null);
                Assert.Equal(chosen, window.PromotedAppId);
            }

            // Name, link and artwork all come from the one chosen game.
            Assert.Contains(window.PromotedAppConfig!.AppId!, window._graphicsImageTypes[0].Image!.Sprite!.Texture.ResourcePath!, StringComparison.Ordinal);
            // Had the link been read from a second pick, it could belong to a different game from
            // the pictures and the name.
            Assert.Equal(window.PromotedAppConfig.Links![PastelPaw.Monetization.Shell.StoreId.STORE_GOOGLEPLAY], window.LinkUri);
            seen.Add(chosen);
        }

        // Only a non-empty set can be demanded. Windows may pick different games but need not, so
        // asking for two or more would fail now and then.
        Assert.NotEmpty(seen);
    }

    [Fact]
    public void InstallButtonOpensTheStoreLinkAndLeavesTheWindowOpen()
    {
        using var scene = new CrossPromoTestScene();
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Interstitial);
        scene.View.ShowInterstitial(null);
        scene.Host.Step();

        scene.Host.Input.Tap(CrossPromoAdsWindowFullScreenTests.Centre(window._linkButton!.Transform));
        // The tap needs some frames to be handled before the opened link can be checked.
        scene.Host.StepFrames(3);

        Assert.Equal(["market://details?id=com.pastelpaw.bunnybakery"], scene.Host.Urls.OpenedUrls);
        Assert.Contains("market://details?id=com.pastelpaw.bunnybakery", scene.Host.Log.Infos);
        // Following the link is not a way out of the ad: the window stays until it is closed or
        // skipped.
        Assert.True(window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ALinkWithAForbiddenSchemeIsNotOpened()
    {
        using var scene = new CrossPromoTestScene(promotedIds: ["sneaky"]);
        // The config is otherwise valid, so the scheme of the link is the only reason left for it
        // not to open.
        scene.Host.Resources.AddText("AppConfig/BackFill/sneaky", "{ \"AppId\": \"BunnyBakery\", \"Links\": { \"STORE_GOOGLEPLAY\": \"file:///etc/passwd\" } }");
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Interstitial);
        window.Init(null, null);

        // Calls the click handler directly, which leaves layout and taps out of the check.
        window.OnLinkClick();

        Assert.Empty(scene.Host.Urls.OpenedUrls);
    }

    [Fact]
    public void AGameWithoutALinkForTheStoreFallsBackToTheStudioSite()
    {
        using var scene = new CrossPromoTestScene(promotedIds: ["unlisted"]);
        // The game has a link, but only for Amazon, and the scene runs as Google Play. Another
        // store's link must not be used in its place.
        scene.Host.Resources.AddText("AppConfig/BackFill/unlisted", "{ \"AppId\": \"BunnyBakery\", \"Links\": { \"STORE_AMAZON\": \"https://example.org/a\" } }");
        // The fallback address comes from a host setting, which is set before Init so that it is
        // there when the link is worked out.
        scene.Host.Settings.Set(CrossPromoAdsWindow.FALLBACK_LINK_SETTING, "https://pastelpaw.example/games");
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Interstitial);
        int clicks = 0;

        window.Init(() => clicks++, null);
        window.OnLinkClick();

        Assert.Equal("https://pastelpaw.example/games", window.LinkUri);
        Assert.Equal(["https://pastelpaw.example/games"], scene.Host.Urls.OpenedUrls);
        // The first argument of Init is the click callback. It runs once for the click, also when
        // the fallback link is used.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WindowsCopiedFromATemplateShowTheirOwnImages()
    {
        using var scene = new CrossPromoTestScene();
        var template = SceneObject.CreateTemplate("AdsTemplate");
        // Building on the template links its windows to its own images. Instantiate then has to
        // redirect those links to the copied images, or a copy would load pictures into the
        // template.
        CrossPromoWindowsBuilder.Build(template);
        var copy = SceneObject.Instantiate(template);
        var view = copy.GetComponentInChildren<CrossPromoAdsView>(true)!;

        foreach (var window in view.AdsWindows)
        {
            // Comparing roots tells the two trees apart, since an object in the copy and its twin
            // in the template look alike otherwise.
            Assert.Same(copy, Root(window.SceneObject));
            foreach (var entry in window._graphicsImageTypes)
            {
                Assert.Same(copy, Root(entry.Image!.SceneObject));
            }
        }
    }

    /// <summary>
    /// Follows Parent up to the topmost object; an object without a parent is its own root.
    /// </summary>
    private static SceneObject Root(SceneObject o)
    {
        while (o.Parent != null)
        {
            o = o.Parent;
        }

        return o;
    }
}
