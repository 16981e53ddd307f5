using System.Numerics;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.DevTools;

namespace PastelPaw.Monetization.Tests.DevTools;

public class EditorAdsWindowTests
{
    private static (EditorAdsWindow Window, Button Close, Text Link, Transform Bar) Make(HeadlessHost host, AdsType type)
    {
        var root = SceneObject.CreateUi("Window", null);
        // The root stays inactive while the fields are filled, so the window does not run half
        // wired; Show comes later.
        root.SetActive(false);
        var window = root.AddComponent<EditorAdsWindow>();
        window._adsType = type;
        var bar = SceneObject.CreateUi("Bar", root);
        window._progressBar = bar.Transform;
        var close = UiFactory.CreateButton(root, "Close", "x", new Vector2(10, 10));
        window._closeButton = close;
        window._linkText = UiFactory.CreateText(root, "Link", "site");
        window._url = "https://example.org/games";
        _ = host;
        return (window, close, window._linkText, bar.Transform);
    }

    [Theory]
    [InlineData(AdsType.Reward, 2f)]
    [InlineData(AdsType.Interstitial, 0.75f)]
    public void TheBarGrowsInRealTimeAndTheCloseButtonWaitsForIt(AdsType type, float seconds)
    {
        using var host = new HeadlessHost();
        var (window, close, _, bar) = Make(host, type);
        // Game time stands still, so the bar can grow only if it follows real time.
        host.Engine.Time.TimeScale = 0f;

        window.Show();
        host.Step(0.05f);
        Assert.False(close.Interactable);
        host.StepSeconds(seconds / 2f, 0.05f);
        Assert.InRange(bar.LocalScale.X, 0.4f, 0.6f);
        Assert.False(close.Interactable);
        // Goes 0.1 s past the full duration, so rounding of the steps cannot leave the bar just
        // short of 1.
        host.StepSeconds((seconds / 2f) + 0.1f, 0.05f);
        Assert.Equal(1f, bar.LocalScale.X);
        Assert.True(close.Interactable);
    }

    /// <summary>
    /// A banner has no waiting time: the bar is full after one step and the button is never locked.
    /// </summary>
    [Fact]
    public void OtherTypesLeaveTheCloseButtonAsItWas()
    {
        using var host = new HeadlessHost();
        var (window, close, _, bar) = Make(host, AdsType.Banner);

        window.Show();
        host.Step();

        Assert.True(close.Interactable);
        Assert.Equal(1f, bar.LocalScale.X);
    }

    [Fact]
    public void CloseReportsTrueSkipFalseAndTheLinkOpensAndFadesFromBlueToBlack()
    {
        using var host = new HeadlessHost();
        var (window, _, link, _) = Make(host, AdsType.Interstitial);
        var closes = new List<bool>();
        int clicks = 0;
        window.Init(() => clicks++, closes.Add);
        window.Show();
        host.Step();

        window.OnLinkClick();
        Assert.Equal(Color.Blue, link.Color);
        Assert.Equal(1, clicks);
        Assert.Contains("https://example.org/games", host.Urls.OpenedUrls);
        // Still blue after 0.2 s and fully black after 0.5 s in all, so the fade starts late.
        host.StepSeconds(0.2f, 0.05f);
        Assert.Equal(Color.Blue, link.Color);
        host.StepSeconds(0.3f, 0.05f);
        Assert.Equal(Color.Black, link.Color);

        window.Close();
        Assert.False(window.SceneObject.ActiveSelf);
        // Close has hidden the window, so it is shown again before Skip. The callback gets true
        // for the first and false for the second.
        window.Show();
        window.Skip();
        Assert.Equal([true, false], closes);
    }
}
