/*
 * Plays a user's taps on the overlay that shows test ads and the consent form, and checks what is
 * on screen and what gets stored. Each test starts a headless host, brings up an ad or the form,
 * finds objects by name under the overlay's root and taps them at their screen position. Callbacks
 * and layout advance only as frames are stepped, so actions are followed by steps before the
 * result is read. ShowForm, Find, Tap and ScreenRect carry these shared moves.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.ImmediateGui;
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
        // The pattern fails for a missing button and for an inactive one alike, so the wait ends
        // only when it can be seen.
        Assert.True(t.StepUntil(() => Find("Close") is { ActiveInHierarchy: true }, 200));
        var overlay = Find("AdMob Interstitial")!;
        Assert.Equal(new Rect(0, 0, 720, 1280), ((RectTransform)overlay.Transform).GetScreenRect());
        Tap(t, Find("Close")!);

        Assert.True(t.StepUntil(() => closed, 30));
        // Leaves frames for the overlay object to be removed after the closed event.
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
        // Lets the layout settle before the strip is measured.
        t.Step(2);

        var strip = Find("AdMob banner")!;
        var rect = ((RectTransform)strip.Transform).GetScreenRect();
        // Screen Y grows upwards, so a strip at Y 0 rests on the bottom edge. Its height is
        // compared with what the view itself reports.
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
        var form = ShowForm(t, out var dismissed);

        Tap(t, Find(button)!);

        Assert.True(t.StepUntil(dismissed, 30));
        Assert.Equal(expected, t.Inspect.StoredConsentChoice);
        t.Step(2);
        Assert.Null(Find("Consent form"));
        Assert.NotNull(form);
    }

    /// <summary>
    /// Each tap flips the switch: none leaves it off, one turns it on, two bring it back to off.
    /// The stored permission must match the label last shown.
    /// </summary>
    [Theory]
    [InlineData(0, false, "Personalised ads: OFF")]
    [InlineData(1, true, "Personalised ads: ON")]
    [InlineData(2, false, "Personalised ads: OFF")]
    public void TheManagePageStartsWithPersonalisationOffAndStoresWhatTheSwitchShows(int switchTaps, bool personalised, string label)
    {
        using var t = new SdkTestHost();
        ShowForm(t, out var dismissed);

        Tap(t, Find("Manage")!);
        Assert.True(t.StepUntil(() => Find("Confirm") is { ActiveInHierarchy: true }, 10));
        // Read before the first tap, so this is the page's starting state in all three cases.
        Assert.Equal("Personalised ads: OFF", Find("Personalised")!.Find("Label")!.GetComponent<Text>()!.Value);
        for (int i = 0; i < switchTaps; i++)
        {
            Tap(t, Find("Personalised")!);
        }

        t.Step(3);
        Assert.Equal(label, Find("Personalised")!.Find("Label")!.GetComponent<Text>()!.Value);
        Tap(t, Find("Confirm")!);

        Assert.True(t.StepUntil(dismissed, 30));
        Assert.Equal(ConsentChoice.Managed, t.Inspect.StoredConsentChoice);
        Assert.Equal(personalised, t.Inspect.ConsentAllowsPersonalizedAds);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void ADoubleTapOnManageOptionsLandsOnNoButtonOfTheManagePage(int width, int height)
    {
        using var t = new SdkTestHost(options: new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        ShowForm(t, out var dismissed);
        // Measured while the first page is still showing, because the tap below replaces that
        // page.
        var manage = ScreenRect(Find("Manage")!);

        // The second tap of a double tap, where the first one opened the page.
        Tap(t, Find("Manage")!);
        Assert.True(t.StepUntil(() => Find("Confirm") is { ActiveInHierarchy: true }, 10));
        foreach (string name in new[] { "Confirm", "Personalised" })
        {
            Assert.False(ScreenRect(Find(name)!).Overlaps(manage), name + " sits where Manage options was");
        }

        // Taps the remembered point and not an object, as a finger that has not moved would.
        t.Host.Input.Tap(manage.Center);
        t.Step(10);

        // The stray tap must leave no trace: the form is still open, nothing is stored and the
        // switch has not moved.
        Assert.False(dismissed());
        Assert.Null(t.Inspect.StoredConsentChoice);
        Assert.Equal("Personalised ads: OFF", Find("Personalised")!.Find("Label")!.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData("en_US", false)]
    [InlineData("ar_SA", true)]
    public void ConsentAndRefusalAreEquallyProminentAndSitInReadingOrder(string locale, bool rightToLeft)
    {
        using var t = new SdkTestHost(options: new HeadlessOptions { ContentFolder = DressUp.Sdk.Tests.Consent.ConsentFormTextsTests.ContentFolder() });
        // Set before the form is shown, so that it is built for this locale.
        t.Host.Device.Locale = locale;
        ShowForm(t, out _);
        Assert.Equal(rightToLeft ? TextAnchor.UpperRight : TextAnchor.UpperLeft, Find("Body")!.GetComponent<Text>()!.Alignment);
        SceneObject consent = Find("Consent")!, refuse = Find("DoNotConsent")!;
        Rect a = ScreenRect(consent), b = ScreenRect(refuse);

        // Equal Y as well as equal size puts the two buttons side by side in one row.
        Assert.Equal((a.Width, a.Height, a.Y), (b.Width, b.Height, b.Y));
        Assert.Equal(consent.GetComponent<Image>()!.Color, refuse.GetComponent<Image>()!.Color);
        Text ca = consent.Find("Label")!.GetComponent<Text>()!, cb = refuse.Find("Label")!.GetComponent<Text>()!;
        Assert.Equal((ca.Color, ca.FontSize, ca.Bold), (cb.Color, cb.FontSize, cb.Bold));
        // Consent comes first in reading order: left of refusal in English, right of it in Arabic.
        Assert.Equal(rightToLeft, a.X > b.X);
        Assert.False(a.Overlaps(b));
    }

    /// <summary>
    /// The first two numbers are the size at opening, the last two the size set once the manage
    /// page is open. In the first three cases they are equal, so the window keeps its shape.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 720, 1280)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(800, 600, 800, 600)]
    [InlineData(720, 1280, 800, 600)]
    [InlineData(800, 600, 1280, 720)]
    public void TheFormStaysWholeOnScreenAlsoWhenTheWindowIsResizedOnItsPage(int w, int h, int resizedW, int resizedH)
    {
        using var t = new SdkTestHost(options: new HeadlessOptions { ScreenWidth = w, ScreenHeight = h });
        ShowForm(t, out _);
        Tap(t, Find("Manage")!);

        t.Host.Screen.SetSize(resizedW, resizedH);
        t.Step(3);

        var screen = new Rect(0, 0, resizedW, resizedH);
        var panel = ScreenRect(Find("Panel")!);
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.XMax <= resizedW && panel.YMax <= resizedH, $"{panel} leaves {screen}");
        // The resize must keep the user on the manage page, not send them back to the first one.
        Assert.True(Find("Confirm") is { ActiveInHierarchy: true });
        Assert.False(Find("FirstPage")!.ActiveSelf);
        // Exactly one form may remain; a second would mean the resize built another beside the old
        // one.
        Assert.Single(SceneObject.FindByName("SDK overlay")!.Children, c => c.Name == "Consent form");
    }

    /// <summary>
    /// Works only for objects laid out with a RectTransform; the cast throws for others.
    /// </summary>
    private static Rect ScreenRect(SceneObject o) => ((RectTransform)o.Transform).GetScreenRect();

    [Fact]
    public void TheOverlayStaysAcrossSceneLoads()
    {
        using var t = new SdkTestHost();
        ShowForm(t, out _);
        // The new scene has a root of its own, so the load really brings in other content.
        t.Host.Engine.Scenes.Register("Next", scene => { _ = new SceneObject("Next root"); });

        t.Host.Engine.Scenes.LoadScene("Next");
        t.Step(3);

        Assert.True(Find("Consent form") is { ActiveInHierarchy: true });
        Assert.True(Find("SDK overlay")!.GetComponent<Canvas>()!.SortingOrder >= 30000);
    }

    /// <summary>
    /// Takes the form through its required order of update, load and show, stepping until each
    /// callback has come. It returns once the Consent button is active, so callers can tap at once.
    /// </summary>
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
        // A lambda cannot capture an out parameter, so the result is kept in a local. The delegate
        // reads it anew at each call and turns true when the form reports its dismissal.
        dismissed = () => done;
        Assert.True(t.StepUntil(() => Find("Consent") is { ActiveInHierarchy: true }, 30));
        return form;
    }

    /// <summary>
    /// Searches only under the overlay, so a scene object of the same name is not picked up. Null
    /// means that the overlay or the named object does not exist; an object that is found may still
    /// be inactive.
    /// </summary>
    private static SceneObject? Find(string name)
    {
        var overlay = SceneObject.FindByName("SDK overlay");
        if (overlay is null)
        {
            return null;
        }

        // The root is compared by itself so that "SDK overlay" can be asked for too.
        return overlay.Name == name ? overlay : overlay.FindDeep(name);
    }

    /// <summary>
    /// Taps the centre of the target's current rectangle: X 100 and width 200 give 200. The three
    /// steps after it let the input reach the button and its effects show.
    /// </summary>
    private static void Tap(SdkTestHost t, SceneObject target)
    {
        var rect = ((RectTransform)target.Transform).GetScreenRect();
        t.Host.Input.Tap(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
        t.Step(3);
    }
}
