using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Ads.Google;
using DressUp.Sdk.Consent;
using DressUp.Sdk.Tests.Ads.Google;

namespace DressUp.Sdk.Tests.Ads.Common;

public class SdkOverlayCanvasTests
{
    [Fact]
    public void TappingTheCloseButtonClosesTheInterstitial()
    {
        using var t = new SdkTestHost(s => s.AdMob.CloseButtonDelay = 1);
        GoogleFullScreenAdsTests.InitializeAdMob(t);
        GoogleInterstitialAd? ad = null;
        GoogleInterstitialAd.Load("unit", new GoogleAdRequest.Builder().Build(), (a, _) => ad = a);
        Assert.True(t.StepUntil(() => ad is not null, 120));
        bool closed = false;
        ad!.OnAdFullScreenContentClosed += () => closed = true;

        ad.Show();
        Assert.True(t.StepUntil(() => Find("Close") is { ActiveInHierarchy: true }, 200));
        SceneObject overlay = Find("AdMob Interstitial")!;
        Assert.Equal(new Rect(0, 0, 720, 1280), ((RectTransform)overlay.Transform).GetScreenRect());
        Tap(t, Find("Close")!);

        Assert.True(t.StepUntil(() => closed, 30));
        t.Step(2);
        Assert.Null(Find("AdMob Interstitial"));
    }

    [Fact]
    public void TheBannerStripSitsAtTheBottomAtItsSize()
    {
        using var t = new SdkTestHost(options: new HeadlessOptions { ScreenWidth = 1080, ScreenHeight = 1920, Dpi = 440 });
        GoogleFullScreenAdsTests.InitializeAdMob(t);
        var view = new GoogleBannerView("banner", GoogleAdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(GoogleAdSize.FullWidth), GoogleAdPosition.Bottom);
        bool loaded = false;
        view.OnBannerAdLoaded += () => loaded = true;
        view.LoadAd(new GoogleAdRequest.Builder().Build());
        Assert.True(t.StepUntil(() => loaded, 120));
        t.Step(2);

        SceneObject strip = Find("AdMob banner")!;
        Rect rect = ((RectTransform)strip.Transform).GetScreenRect();
        Assert.Equal(new Rect(0, 0, 1080, view.GetHeightInPixels()), rect);
        Assert.Equal("AdMob · Test Ad", strip.Find("Label")!.GetComponent<Text>()!.Value);

        view.Hide();
        t.Step();
        Assert.False(strip.ActiveSelf);
    }

    [Theory]
    [InlineData("Consent", ConsentChoice.Consent)]
    [InlineData("DoNotConsent", ConsentChoice.DoNotConsent)]
    public void TheConsentFormsButtonsStoreTheChoice(string button, ConsentChoice expected)
    {
        using var t = new SdkTestHost();
        ConsentForm form = ShowForm(t, out Func<bool> dismissed);

        Tap(t, Find(button)!);

        Assert.True(t.StepUntil(dismissed, 30));
        Assert.Equal(expected, t.Inspect.StoredConsentChoice);
        t.Step(2);
        Assert.Null(Find("Consent form"));
        Assert.NotNull(form);
    }

    [Fact]
    public void TheManagePageLetsThePlayerRefusePersonalisation()
    {
        using var t = new SdkTestHost();
        ShowForm(t, out Func<bool> dismissed);

        Tap(t, Find("Manage")!);
        Assert.True(t.StepUntil(() => Find("Confirm") is { ActiveInHierarchy: true }, 10));
        Tap(t, Find("Personalised")!);
        t.Step(3);
        Assert.Equal("Personalised ads: OFF", Find("Personalised")!.Find("Label")!.GetComponent<Text>()!.Value);
        Tap(t, Find("Confirm")!);

        Assert.True(t.StepUntil(dismissed, 30));
        Assert.Equal(ConsentChoice.Managed, t.Inspect.StoredConsentChoice);
        Assert.False(t.Inspect.ConsentAllowsPersonalizedAds);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
    }

    [Fact]
    public void TheOverlayStaysAcrossSceneLoads()
    {
        using var t = new SdkTestHost();
        ShowForm(t, out _);
        t.Host.Engine.Scenes.Register("Next", _ => new SceneObject("Next root"));

        t.Host.Engine.Scenes.LoadScene("Next");
        t.Step(3);

        Assert.True(Find("Consent form") is { ActiveInHierarchy: true });
        Assert.True(Find("SDK overlay")!.GetComponent<Canvas>()!.SortingOrder >= 30000);
    }

    private static ConsentForm ShowForm(SdkTestHost t, out Func<bool> dismissed)
    {
        bool updated = false;
        ConsentInformation.Update(new ConsentRequestParameters(), _ => updated = true);
        Assert.True(t.StepUntil(() => updated, 60));
        ConsentForm? form = null;
        ConsentForm.Load((f, _) => form = f);
        Assert.True(t.StepUntil(() => form is not null, 60));
        bool done = false;
        form!.Show(_ => done = true);
        dismissed = () => done;
        Assert.True(t.StepUntil(() => Find("Consent") is { ActiveInHierarchy: true }, 30));
        return form;
    }

    private static SceneObject? Find(string name)
    {
        SceneObject? overlay = SceneObject.FindByName("SDK overlay");
        if (overlay is null)
            return null;
        return overlay.Name == name ? overlay : overlay.FindDeep(name);
    }

    private static void Tap(SdkTestHost t, SceneObject target)
    {
        Rect rect = ((RectTransform)target.Transform).GetScreenRect();
        t.Host.Input.Tap(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
        t.Step(3);
    }
}
