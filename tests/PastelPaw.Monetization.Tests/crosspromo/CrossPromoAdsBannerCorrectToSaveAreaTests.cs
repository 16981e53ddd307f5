using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;

namespace PastelPaw.Monetization.Tests.CrossPromo;

public class CrossPromoAdsBannerCorrectToSaveAreaTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 90f)]
    [InlineData(48f, 0f, 0f)]
    public void TheBottomBannerSitsOnTheBottomInset(float topInset, float bottomInset, float expectedY)
    {
        using var scene = new CrossPromoTestScene();
        scene.Host.Screen.SetSafeAreaInsets(0, bottomInset, 0, topInset);
        var banner = scene.Banner(CrossPromoWindowsBuilder.BANNER_BOTTOM_NAME);

        scene.View.ShowBanner();

        // 1080 pixels wide under a canvas 1080 units wide: one unit per pixel.
        Assert.Equal(new Vector2(0f, expectedY), ((RectTransform)banner.Transform).AnchoredPosition);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(120f, -120f)]
    public void TheTopBannerSitsBelowTheTopInset(float topInset, float expectedY)
    {
        using var scene = new CrossPromoTestScene();
        scene.Host.Screen.SetSafeAreaInsets(0, 30f, 0, topInset);
        var banner = scene.Banner(CrossPromoWindowsBuilder.BANNER_TOP_NAME);

        banner.Init(null, null);
        banner.Show();

        Assert.Equal(new Vector2(0f, expectedY), ((RectTransform)banner.Transform).AnchoredPosition);
    }

    [Fact]
    public void OnAHalfSizeScreenInsetsAreScaledToCanvasUnits()
    {
        using var scene = new CrossPromoTestScene(screenWidth: 540, screenHeight: 960);
        scene.Host.Screen.SetSafeAreaInsets(0, 20f, 0, 0);
        var banner = scene.Banner(CrossPromoWindowsBuilder.BANNER_BOTTOM_NAME);

        scene.View.ShowBanner();

        Assert.Equal(new Vector2(0f, 40f), ((RectTransform)banner.Transform).AnchoredPosition);
        Assert.Equal(75f, scene.View.GetBannerSize().Y, 3);
    }

    [Theory]
    [InlineData(Align.None)]
    [InlineData(Align.Full)]
    [InlineData(Align.FullScreen)]
    public void OtherAlignmentsAreReportedAndLeaveTheBannerWhereItWas(Align align)
    {
        using var scene = new CrossPromoTestScene();
        scene.Host.Screen.SetSafeAreaInsets(0, 90f, 0, 0);
        var banner = scene.Banner(CrossPromoWindowsBuilder.BANNER_BOTTOM_NAME);
        banner.GetComponent<CrossPromoAdsBannerCorrectToSaveArea>()!.align = align;
        var rt = (RectTransform)banner.Transform;
        rt.AnchoredPosition = new Vector2(3f, 4f);

        scene.View.ShowBanner();

        Assert.Equal(new Vector2(3f, 4f), rt.AnchoredPosition);
        Assert.Contains("Can't process value of allign '" + align + "'!", scene.Host.Log.Errors);
    }
}
