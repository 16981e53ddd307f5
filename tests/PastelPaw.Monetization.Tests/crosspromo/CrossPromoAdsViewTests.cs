/*
 * Runs the cross-promo ads view in a test scene and checks what a caller gets back from showing,
 * closing or skipping each kind of ad. A test builds its own CrossPromoTestScene, calls a Show
 * method on scene.View, then acts on the window it fetches by type or banner name. Outcomes are
 * read from callback lists, from IsWindowActive and from scene.Ads.Calls, which records pause and
 * resume requests in order. The later tests cover banner size, install button colours and the
 * dimming overlay, which involve no ad callback.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.CrossPromo;

public class CrossPromoAdsViewTests
{
    /// <summary>
    /// Both rewarded kinds are crossed with both ways out. The interstitial is absent because its
    /// callback carries no result to compare.
    /// </summary>
    [Theory]
    [InlineData(AdsType.Reward, true)]
    [InlineData(AdsType.Reward, false)]
    [InlineData(AdsType.RewardedInterstitial, true)]
    [InlineData(AdsType.RewardedInterstitial, false)]
    public void CloseReportsSuccessAndSkipReportsFailure(AdsType type, bool close)
    {
        using var scene = new CrossPromoTestScene();
        var results = new List<bool>();
        if (type == AdsType.Reward)
        {
            scene.View.ShowReward(results.Add);
        }
        else
        {
            scene.View.ShowRewardedInterstitial(results.Add);
        }

        var window = scene.Window<CrossPromoAdsWindowFullScreen>(type);
        Assert.True(scene.View.IsWindowActive(type));
        if (close)
        {
            window.Close();
        }
        else
        {
            window.Skip();
        }

        // Comparing the whole list checks the count as well as the value: skipping must give
        // exactly [false], so a second report would fail here too.
        Assert.Equal([close], results);
        Assert.False(scene.View.IsWindowActive(type));
    }

    [Fact]
    public void AFullScreenWindowHoldsBannersWithTheViewAsSuspenderUntilItCloses()
    {
        using var scene = new CrossPromoTestScene();
        int closed = 0;

        scene.View.ShowInterstitial(() => closed++);
        // The pause is expected straight after the show call, with no engine step in between.
        Assert.Equal(["Pause Banner by CrossPromoAdsView"], scene.Ads.Calls);

        scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Interstitial).Close();
        Assert.Equal(["Pause Banner by CrossPromoAdsView", "Resume Banner by CrossPromoAdsView"], scene.Ads.Calls);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Code that grants a reward from the callback relies on hearing about each showing once, so
    /// repeated closing must have no further effect.
    /// </summary>
    [Fact]
    public void ClosingAnAlreadyClosedWindowDoesNotReportTwice()
    {
        using var scene = new CrossPromoTestScene();
        var results = new List<bool>();
        scene.View.ShowReward(results.Add);
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Reward);

        window.Close();
        window.Close();
        // Skip normally reports false. After two closes it must add nothing, so the list stays
        // [true] instead of becoming [true, false].
        window.Skip();

        Assert.Equal([true], results);
        // One pause must be matched by one resume, however many times the window is told to go
        // away.
        Assert.Single(scene.Ads.Calls, c => c.StartsWith("Resume", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(AdsType.Interstitial)]
    [InlineData(AdsType.Reward)]
    [InlineData(AdsType.RewardedInterstitial)]
    public void AMissingWindowReportsTheAdAsFailedAtOnce(AdsType type)
    {
        using var scene = new CrossPromoTestScene();
        // Taking the window out of the view's list leaves the Show method with nothing to open for
        // this type.
        scene.View._adsWindows.RemoveAll(w => w.AdsType == type);
        var results = new List<bool>();

        switch (type)
        {
            case AdsType.Interstitial:
                // The interstitial callback has no argument, so the lambda adds false itself. For
                // this type the check therefore proves only that the callback ran once.
                scene.View.ShowInterstitial(() => results.Add(false));
                break;
            case AdsType.Reward:
                scene.View.ShowReward(results.Add);
                break;
            default:
                scene.View.ShowRewardedInterstitial(results.Add);
                break;
        }

        Assert.Equal([false], results);
        // Without a window the banners are not touched at all, unlike a window that opens and then
        // finds no game, which pauses and resumes them.
        Assert.Empty(scene.Ads.Calls);
        Assert.Contains(scene.Host.Log.Errors, e => e.Contains("no window for " + type, StringComparison.Ordinal));
    }

    /// <summary>
    /// The two ids reach the failure by different ways: missing_game has no config text, while
    /// broken_game has text that cannot be parsed as JSON.
    /// </summary>
    [Theory]
    [InlineData("missing_game")]
    [InlineData("broken_game")]
    public void AWindowWithoutAPromotableGameReportsTheAdAsFailedAtOnce(string id)
    {
        // The id under test is the only one promoted, so the window cannot pick a usable game
        // instead.
        using var scene = new CrossPromoTestScene(promotedIds: [id]);
        scene.Host.Resources.AddText("AppConfig/BackFill/broken_game", "{ this is not json");
        var results = new List<bool>();

        scene.View.ShowReward(results.Add);

        Assert.Equal([false], results);
        Assert.False(scene.View.IsWindowActive(AdsType.Reward));
        // Here the window got far enough to pause the banners, so the failure path has to resume
        // them, or they would stay held after an ad nobody saw.
        Assert.Equal(["Pause Banner by CrossPromoAdsView", "Resume Banner by CrossPromoAdsView"], scene.Ads.Calls);
        Assert.Contains(scene.Host.Log.Errors, e => e.Contains("AppConfig/BackFill/" + id, StringComparison.Ordinal));
    }

    [Fact]
    public void ShowBannerShowsOnlyTheBottomBannersAndHideBannerClosesEveryBanner()
    {
        using var scene = new CrossPromoTestScene();
        var bottom = scene.Banner(CrossPromoWindowsBuilder.BANNER_BOTTOM_NAME);
        var top = scene.Banner(CrossPromoWindowsBuilder.BANNER_TOP_NAME);

        scene.View.ShowBanner();
        Assert.True(bottom.SceneObject.ActiveSelf);
        Assert.False(top.SceneObject.ActiveSelf);
        Assert.True(scene.View.IsWindowActive(AdsType.Banner));

        // ShowBanner leaves the top banner closed, so it is opened directly. Otherwise the check
        // that HideBanner closes it would pass without proving anything.
        top.Show();
        scene.View.HideBanner();
        Assert.False(bottom.SceneObject.ActiveSelf);
        Assert.False(top.SceneObject.ActiveSelf);
        Assert.False(scene.View.IsWindowActive(AdsType.Banner));
    }

    [Fact]
    public void TwoBottomBannersAreBothShown()
    {
        using var scene = new CrossPromoTestScene();
        // The copy is made by hand, so it needs its own Construct call and its own entry in the
        // view's window list before ShowBanner can include it.
        var second = SceneObject.Instantiate(scene.Banner(CrossPromoWindowsBuilder.BANNER_BOTTOM_NAME).SceneObject, scene.View.SceneObject);
        second.Name = "Second_Bottom";
        var window = second.GetComponent<CrossPromoAdsWindow>()!;
        window.Construct(scene.Config);
        scene.View._adsWindows.Add(window);

        scene.View.ShowBanner();

        Assert.True(second.ActiveSelf);
        Assert.True(scene.Banner(CrossPromoWindowsBuilder.BANNER_BOTTOM_NAME).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The expected heights equal 150 times the smaller of width / 1080 and height / 1920. For
    /// 720x1280 both ratios are 0.667, giving 100; for 1920x1080 the height ratio 0.5625 is
    /// smaller, giving 84.375.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 150f)]
    [InlineData(720, 1280, 100f)]
    [InlineData(1440, 2560, 200f)]
    [InlineData(1920, 1080, 84.375f)]
    [InlineData(1280, 720, 56.25f)]
    public void BannerSizeIsTheScreenWidthByTheBannerHeightInPixels(int width, int height, float expectedHeight)
    {
        using var scene = new CrossPromoTestScene(screenWidth: width, screenHeight: height);
        // The size is zero while no banner is showing, both before the first show and after
        // hiding, so callers can reserve space from this value directly.
        Assert.Equal(Vector2.Zero, scene.View.GetBannerSize());

        scene.View.ShowBanner();

        var size = scene.View.GetBannerSize();
        Assert.Equal(width, size.X);
        Assert.Equal(expectedHeight, size.Y, 3);
        scene.View.HideBanner();
        Assert.Equal(Vector2.Zero, scene.View.GetBannerSize());
    }

    [Fact]
    public void EveryInstallButtonTakesTheGooglePlayRowColourWhateverTheRowOrder()
    {
        using var scene = new CrossPromoTestScene();
        var green = new Color(0.1f, 0.7f, 0.3f);
        scene.View._colors.Clear();
        scene.View._colors.Add(new CrossPromoBtnColor(StoreId.STORE_APPSTORE, Color.Blue));
        scene.View._colors.Add(new CrossPromoBtnColor(StoreId.STORE_GOOGLEPLAY, green));
        // A second Google Play row checks that the first match wins: the result must be green, not
        // red. The App Store row placed ahead of both shows that position alone does not decide.
        scene.View._colors.Add(new CrossPromoBtnColor(StoreId.STORE_GOOGLEPLAY, Color.Red));

        // Init has to run after the rows are replaced, since the colour checked below is the one
        // it picks from them.
        scene.View.Init();

        Assert.Equal(green, scene.View.BtnColor);
        foreach (var window in scene.View.AdsWindows)
        {
            Assert.Equal(green, window._linkButton!.GetComponent<Image>()!.Color);
        }
    }

    [Fact]
    public void DimmingOverlayFadesToHalfBlackAndSwitchesOff()
    {
        using var scene = new CrossPromoTestScene();
        scene.View.EnableDummy();
        Assert.True(scene.View._dummyCanvas!.ActiveSelf);

        // A quarter of a second is enough for the fade to reach its final alpha of 0.5.
        scene.Host.StepSeconds(0.25f);
        Assert.Equal(0.5f, scene.View._dummyBg!.Color.A, 4);

        scene.View.DisableDummy();
        Assert.False(scene.View._dummyCanvas!.ActiveSelf);
        // The alpha is back at zero without another engine step, so the next dimming starts from a
        // clear overlay.
        Assert.Equal(0f, scene.View._dummyBg!.Color.A);
    }
}
