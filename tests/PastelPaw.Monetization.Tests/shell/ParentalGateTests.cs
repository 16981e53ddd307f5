using DressUp.Engine.Platform;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Tests.Ads;
using PastelPaw.Monetization.Tests.CrossPromo;

namespace PastelPaw.Monetization.Tests.Shell;

public class ParentalGateTests
{
    private const string Listing = "market://details?id=com.pastelpaw.dressupdolls";

    internal static HeadlessOptions Gated(bool? enabled = null, int seed = 7) => ParentalGateHost.Gated(enabled, seed);

    private static HeadlessHost Host(bool? enabled = null)
    {
        var host = new HeadlessHost(Gated(enabled));
        host.Settings.Set(AppSettings.PackageId, "com.pastelpaw.dressupdolls");
        host.Settings.Set(AppSettings.PublisherAccount(AccountId.AccountC), "Pastel Paw Studio");
        return host;
    }

    private static ParentalGate Gate(HeadlessHost host) => ParentalGate.Of(host.Engine)!;

    private static Vector2 Centre(string name) => ((RectTransform)SceneObject.FindByName(name)!.Transform).GetScreenRect().Center;

    /// <summary>Taps the keypad keys of the given digits, as a person would.</summary>
    private static void TapKeys(HeadlessHost host, IEnumerable<int> digits)
    {
        foreach (int d in digits.ToArray())
        {
            host.Input.Tap(Centre("GateKey" + d));
            host.StepFrames(3);
        }
    }

    [Fact]
    public void ALinkWaitsBehindTheGateAndOpensOnceTheDigitsAreTappedInOrder()
    {
        using var host = Host();
        WebLinks.RateGame();
        host.Step();

        var gate = Gate(host);
        Assert.True(gate.IsOpen);
        Assert.Empty(host.Urls.OpenedUrls);
        Assert.True(SceneObject.FindByName("Question")!.ActiveInHierarchy);
        Assert.Equal(3, gate.Digits.Distinct().Count());
        Assert.All(gate.Digits, d => Assert.InRange(d, 1, 9));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(gate.Digits[i].ToString(System.Globalization.CultureInfo.InvariantCulture), SceneObject.FindByName("GateDigit" + i)!.GetComponentInChildren<Text>()!.Value);
        }

        TapKeys(host, gate.Digits.Take(2));
        Assert.Equal(2, gate.Entered);
        Assert.Empty(host.Urls.OpenedUrls);

        TapKeys(host, gate.Digits.Skip(2));
        Assert.Equal([Listing], host.Urls.OpenedUrls);
        Assert.False(gate.IsOpen);
        Assert.False(SceneObject.FindByName("Question")!.ActiveInHierarchy);
        Assert.Contains("ParentalGate - passed", host.Log.Infos);
    }

    public static TheoryData<string> Refusals => new() { "wrong first digit", "wrong last digit", "cancel" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AWrongDigitOrCancelReturnsToTheGameWithNothingOpened(string how)
    {
        using var host = Host();
        WebLinks.OpenMoreGames();
        host.Step();
        var gate = Gate(host);
        int wrong = Enumerable.Range(1, 9).First(d => !gate.Digits.Contains(d));

        switch (how)
        {
            case "wrong first digit":
                TapKeys(host, [wrong]);
                break;
            case "wrong last digit":
                TapKeys(host, [gate.Digits[0], gate.Digits[1], wrong]);
                break;
            default:
                host.Input.Tap(Centre("GateCancel"));
                host.StepFrames(3);
                break;
        }

        Assert.False(gate.IsOpen);
        Assert.False(SceneObject.FindByName("Question")!.ActiveInHierarchy);
        // Keys pressed after the question closed lead nowhere either.
        gate.Press(gate.Digits[0]);
        host.StepFrames(5);
        Assert.Empty(host.Urls.OpenedUrls);
        Assert.Empty(host.Urls.RefusedUrls);
    }

    [Fact]
    public void ANewPressReplacesTheOpenQuestionSoOnlyTheLatestLinkCanOpen()
    {
        using var host = Host();
        WebLinks.RateGame();
        WebLinks.OpenMoreGames();
        host.Step();
        var gate = Gate(host);

        TapKeys(host, gate.Digits);

        Assert.Equal(["market://search?q=pub:Pastel+Paw+Studio"], host.Urls.OpenedUrls);
    }

    [Fact]
    public void ARefusedUrlIsRefusedAtOnceWithoutAQuestion()
    {
        using var host = Host();

        Assert.False(Gate(host).OpenUrl("file:///etc/passwd"));

        Assert.False(Gate(host).IsOpen);
        Assert.Equal(["file:///etc/passwd"], host.Urls.RefusedUrls);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(null, false)]
    public void TheSettingTurnsTheGateOffAndItIsOnWhenAbsent(bool? setting, bool opensAtOnce)
    {
        using var host = Host(setting);

        WebLinks.RateGame();

        Assert.Equal(!opensAtOnce, Gate(host).IsOpen);
        Assert.Equal(opensAtOnce ? [Listing] : [], host.Urls.OpenedUrls);
    }

    [Fact]
    public void ThePackagedSettingsKeepTheGateOn()
    {
        var settings = new DressUp.Engine.Platform.Desktop.JsonSettings(Path.Combine(TestContent.Folder, "settings.json"), new DressUp.Engine.Platform.CapturingLog());
        Assert.True(settings.Has(ParentalGate.SETTING));
        Assert.True(new ParentalGate(new DressUp.Engine.Testing.Platform.RecordingUrlOpener(new DressUp.Engine.Platform.CapturingLog()), settings, new DressUp.Engine.Platform.CapturingLog()).IsEnabled);
    }

    [Fact]
    public void TheQuestionSurvivesASceneChange()
    {
        using var host = Host();
        host.Engine.Scenes.Register("Other", _ => new SceneObject("EventSystem").AddComponent<EventSystem>());
        WebLinks.RateGame();
        host.Step();

        host.Engine.Scenes.LoadScene("Other");
        host.StepFrames(3);
        TapKeys(host, Gate(host).Digits);

        Assert.Equal([Listing], host.Urls.OpenedUrls);
    }

    [Fact]
    public void InstallWithTheGateOnKeepsTheWindowsLogCallbacksTimersAndCloseButton()
    {
        using var scene = new CrossPromoTestScene(decorateUrls: (inner, settings, log) => new ParentalGate(inner, settings, log, new Random(3)));
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Interstitial);
        int closed = 0;
        scene.View.ShowInterstitial(() => closed++);
        scene.Host.Step();

        scene.Host.Input.Tap(CrossPromoAdsWindowFullScreenTests.Centre(window._linkButton!.Transform));
        scene.Host.StepFrames(3);

        var gate = ParentalGate.Of(scene.Host.Engine)!;
        Assert.True(gate.IsOpen);
        Assert.Empty(scene.Host.Urls.OpenedUrls);
        // The window's own line is written at the press, as without the gate; the window stays open.
        Assert.Contains("market://details?id=com.pastelpaw.bunnybakery", scene.Host.Log.Infos);
        Assert.True(window.SceneObject.ActiveSelf);

        // Its progress and close button run on behind the question, and the close button takes a real tap.
        scene.Host.StepSeconds(CrossPromoAdsWindowFullScreen.INTERSTITIAL_TIME + CrossPromoAdsWindowFullScreen.CLOSE_POP_TIME + 0.1f);
        Assert.Equal(1f, window._progressBar!.FillAmount);
        scene.Host.Input.Tap(CrossPromoAdsWindowFullScreenTests.Centre(window._closeButton!.Transform));
        scene.Host.StepFrames(3);
        Assert.Equal(1, closed);
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.Equal(["Pause Banner by CrossPromoAdsView", "Resume Banner by CrossPromoAdsView"], scene.Ads.Calls);

        // The adult still answers afterwards and the store page opens, exactly once.
        foreach (int d in gate.Digits.ToArray())
        {
            gate.Press(d);
        }

        Assert.Equal(["market://details?id=com.pastelpaw.bunnybakery"], scene.Host.Urls.OpenedUrls);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void TheKeypadTakesRealTapsOverTheFullScreenWindowThatHoldsTheInput()
    {
        using var scene = new CrossPromoTestScene(decorateUrls: (inner, settings, log) => new ParentalGate(inner, settings, log, new Random(3)));
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Interstitial);
        scene.View.ShowInterstitial(() => { });
        scene.Host.Step();
        scene.Host.Input.Tap(CrossPromoAdsWindowFullScreenTests.Centre(window._linkButton!.Transform));
        scene.Host.StepFrames(3);
        var gate = ParentalGate.Of(scene.Host.Engine)!;
        Assert.True(gate.IsOpen);

        foreach (int d in gate.Digits.ToArray())
        {
            scene.Host.Input.Tap(CrossPromoAdsWindowFullScreenTests.Centre(SceneObject.FindByName("GateKey" + d)!.Transform));
            scene.Host.StepFrames(2);
        }

        Assert.Equal(["market://details?id=com.pastelpaw.bunnybakery"], scene.Host.Urls.OpenedUrls);
    }

    [Fact]
    public void TheEmergencyPathEndsAStuckAdWhileTheQuestionIsOpen()
    {
        var net = new ScriptedAdapter("Net");
        net.Script.SetReady(AdsType.Interstitial);
        net.Script.CloseMode = CloseMode.Never;
        using var rig = new AdsServiceRig(new MobileStoreConfig { BannerCheckDelaySeconds = 5 }, [net], hostOptions: Gated()).Start();
        int calls = 0;
        rig.Service.ShowInterstitial(() => calls++);

        ParentalGate.Of(rig.Host.Engine)!.Ask(() => { }, "a test link");
        rig.Host.StepSeconds(10.2f, 0.1f);
        rig.Tap();
        rig.Host.Step(0.1f);

        Assert.Equal(1, calls);
        Assert.Equal(1, rig.Count("Clicked in emergency cor"));
        Assert.True(ParentalGate.Of(rig.Host.Engine)!.IsOpen);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void ThePanelAndEveryKeyFitOnTheScreenAlsoAfterAResize(int width, int height)
    {
        using var host = Host();
        host.Screen.SetSize(1280, 720);
        WebLinks.RateGame();
        host.Step();
        host.Screen.SetSize(width, height);
        host.StepFrames(2);

        var screen = new Rect(0, 0, width, height);
        var panel = ((RectTransform)SceneObject.FindByName("Question")!.Find("Panel")!.Transform).GetScreenRect();
        Assert.True(Inside(screen, panel), $"panel {panel} leaves {width}x{height}");
        var keys = Enumerable.Range(1, 9).Select(n => ((RectTransform)SceneObject.FindByName("GateKey" + n)!.Transform).GetScreenRect()).ToList();
        keys.Add(((RectTransform)SceneObject.FindByName("GateCancel")!.Transform).GetScreenRect());
        foreach (var k in keys)
        {
            Assert.True(Inside(panel, k), $"{k} leaves the panel {panel}");
            // At least 9 mm at 96 dpi, so an adult's finger hits the key it aims at.
            Assert.True(k.Height >= 34, $"key {k} is too small");
        }
        for (int i = 0; i < keys.Count; i++)
        {
            for (int j = i + 1; j < keys.Count; j++)
            {
                Assert.False(keys[i].Overlaps(keys[j]), $"{keys[i]} overlaps {keys[j]}");
            }
        }
    }

    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;
}
