/*
 * Drives the banner view through a headless test host: its pixel size for a given screen, its life
 * from load to destroy, a scripted load failure, and how the ad request stores extras. Results
 * arrive through callbacks, so a test subscribes, asks for the load, then steps the host until the
 * callback has run. What is on screen is read from the host's inspector, not from the view.
 */
using System.Numerics;
using DressUp.Engine.Hosting;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Ads.Google;

namespace DressUp.Sdk.Tests.Ads.Google;

public class GoogleBannerViewTests
{
    [Theory]
    [InlineData(1080, 1920, 440f, 1080f, 168f)]
    [InlineData(720, 1280, 96f, 720f, 54f)]
    [InlineData(800, 1280, 160f, 800f, 90f)]
    public void AnAdaptiveFullWidthBannerSpansTheScreenAtTheAdaptiveHeight(int width, int height, float dpi, float expectedWidth, float expectedHeight)
    {
        // Width stays in screen pixels while height follows density. Scaled to 160 dpi, the
        // expected heights are 168 * 160 / 440 = about 61, 54 * 160 / 96 = 90, and 90.
        using var t = new SdkTestHost(options: new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, Dpi = dpi });
        var view = new GoogleBannerView("banner", GoogleAdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(GoogleAdSize.FullWidth), GoogleAdPosition.Bottom);

        Assert.Equal(expectedWidth, view.GetWidthInPixels());
        Assert.Equal(expectedHeight, view.GetHeightInPixels());
    }

    [Fact]
    public void ALoadedViewShowsItsTestBannerUntilHidden()
    {
        using var t = new SdkTestHost();
        GoogleFullScreenAdsTests.InitializeAdMob(t);
        var view = new GoogleBannerView("banner", GoogleAdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(GoogleAdSize.FullWidth), GoogleAdPosition.Bottom);
        bool loaded = false;
        view.OnBannerAdLoaded += () => loaded = true;

        view.LoadAd(new GoogleAdRequest.Builder().Build());
        Assert.True(t.StepUntil(() => loaded, 120));
        t.Step();

        var banner = Assert.Single(t.Inspect.Banners);
        Assert.Equal("AdMob · Test Ad", banner.Label);
        Assert.Equal(new Vector2(view.GetWidthInPixels(), view.GetHeightInPixels()), banner.SizeInPixels);

        // Hide and Show must take effect without a step, whereas the check after Destroy comes one
        // step later.
        view.Hide();
        Assert.Empty(t.Inspect.Banners);
        view.Show();
        Assert.Single(t.Inspect.Banners);
        view.Destroy();
        t.Step();
        Assert.Empty(t.Inspect.Banners);
        Assert.Equal(0, view.GetHeightInPixels());
    }

    [Fact]
    public void AFailedBannerLoadReportsItsMessageAndShowsNothing()
    {
        using var t = new SdkTestHost();
        GoogleFullScreenAdsTests.InitializeAdMob(t);
        // The script applies to the next banner load, so it has to be set before LoadAd.
        t.Script.AdMob.NextLoadFails(SdkAdFormat.Banner, "Server down");
        var view = new GoogleBannerView("banner", GoogleAdSize.Banner, GoogleAdPosition.Top);
        GoogleLoadError? error = null;
        view.OnBannerAdLoadFailed += e => error = e;

        view.LoadAd(new GoogleAdRequest.Builder().Build());

        Assert.True(t.StepUntil(() => error is not null, 120));
        Assert.Equal("Server down", error!.Message);
        Assert.Empty(t.Inspect.Banners);
    }

    [Fact]
    public void ExtrasKeepTheirOrderAndTheLastValueOfAKey()
    {
        // Adding "npa" again replaces "0" with "1" and moves the key behind
        // "max_ad_content_rating".
        var request = new GoogleAdRequest.Builder().AddExtra("npa", "0").AddExtra("max_ad_content_rating", "G").AddExtra("npa", "1").Build();

        Assert.Equal(["max_ad_content_rating", "npa"], request.Extras.Select(e => e.Key));
        Assert.Equal("1", request.GetExtra("npa"));
    }
}
