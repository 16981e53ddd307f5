using PastelPaw.Monetization.Shell;
using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Game.Parents;
using DressUp.Scenes;

namespace DressUp.Tests.Game;

/// <summary>Every control on the real screens that leads out of the game waits behind the parental gate.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class WaysOutTests
{
    /// <summary>
    /// The controls that open a link or a grown-up's screen, the screen they are on, and what the passed gate opens
    /// (a URL, or the corner). The cross-promotion's install buttons and the gate's own tests live beside the gate.
    /// </summary>
    public static TheoryData<string, string, string> LinkControls() => new()
    {
        { GameScenes.GameDressUp, "BtnRate", "market://details?id=com.pastelpaw.dressupdolls" },
        { GameScenes.GameDressUp, "BtnMoreGames", "market://search?q=pub:Pastel+Paw+Studio" },
        { GameScenes.GameDressUp, GrownUpsCorner.BUTTON_NAME, "corner" },
        { GameScenes.Start, GrownUpsCorner.BUTTON_NAME, "corner" },
    };

    [Theory]
    [MemberData(nameof(LinkControls))]
    public void EachLinkControlAsksTheGateFirstAndOpensOnlyOnTheRightAnswer(string scene, string control, string opens)
    {
        using var d = Driver(scene);
        var gate = ParentalGate.Of(d.Host.Engine)!;
        var corner = SceneObject.FindObjectOfType<GrownUpsCorner>()!;

        d.Tap(control);
        Assert.True(gate.IsOpen, control + " did not ask the gate");
        Assert.Empty(d.Host.Urls.OpenedUrls);
        Assert.False(corner.IsOpen);

        foreach (int digit in gate.Digits.ToArray())
        {
            d.Tap("GateKey" + digit);
        }

        if (opens == "corner")
        {
            Assert.True(corner.IsOpen);
            Assert.Empty(d.Host.Urls.OpenedUrls);
        }
        else
        {
            Assert.Equal([opens], d.Host.Urls.OpenedUrls);
        }
    }

    [Theory]
    [InlineData(GameScenes.Start)]
    [InlineData(GameScenes.GameDressUp)]
    public void NoButtonOnTheScreenOpensAnythingWithoutTheGate(string scene)
    {
        using var d = Driver(scene);
        var gate = ParentalGate.Of(d.Host.Engine)!;
        // Play would leave the start screen, and reset ends the session: both are the child's own and open nothing.
        string[] leaves = ["BtnPlay", "BtnReset"];
        var buttons = SceneObject.FindObjectsOfType<Button>()
            .Where(b => b.SceneObject.ActiveInHierarchy && b.GetComponentInParent<ParentalGateView>() is null && !leaves.Contains(b.Name))
            .Select(b => b.Name)
            .Distinct()
            // The picture's answer covers the screen for a while: it is pressed last, so it hides no other button.
            .OrderBy(n => n == "BtnScreenshot")
            .ToList();
        Assert.Contains(GrownUpsCorner.BUTTON_NAME, buttons);

        var asked = new List<string>();
        foreach (string name in buttons)
        {
            if (SceneObject.FindByName(name) is not { ActiveInHierarchy: true })
            {
                continue;
            }

            d.Tap(name);
            Assert.Empty(d.Host.Urls.OpenedUrls);
            if (gate.IsOpen)
            {
                asked.Add(name);
                gate.Cancel();
                d.Frames(30);
            }
        }

        Assert.Empty(d.Host.Urls.OpenedUrls);
        Assert.Empty(d.Host.Urls.OpenedFolders);
        // Every control of the list above that is on this screen was among those that asked.
        foreach (object[] row in LinkControls())
        {
            if ((string)row[0] == scene)
            {
                Assert.Contains((string)row[1], asked);
            }
        }
    }

    /// <summary>
    /// A tap on a network's test ad (a banner strip, a full-screen ad's body) would open the advertiser's page: it goes
    /// through the platform's opener, so the gate asks first and only the right answer opens it.
    /// </summary>
    [Theory]
    [InlineData("banner")]
    [InlineData("interstitial")]
    public void ATapOnANetworksTestAdAsksTheGateBeforeTheAdvertisersPage(string ad)
    {
        using var temp = new TempDirectory("ad-click");
        // Chance in the stand-ins' answers would make the wait for an ad as long as their reload delays.
        using var run = new DressUp.Tests.Cli.ProgramRun(Path.Combine(temp.Path, "data"), steadySdk: true);
        var ads = run.App.Container!.Resolve<PastelPaw.Monetization.Ads.IAdsService>();
        var gate = ParentalGate.Of(run.App.Engine)!;
        var opener = (DressUp.Engine.Platform.Desktop.DesktopUrlOpener)gate.Inner;
        run.Tap(PastelPaw.Monetization.Consent.ConsentCard.CLOSE_NAME);

        string network, target;
        if (ad == "banner")
        {
            Assert.True(run.Until(() => run.Sdk.Banners.Count > 0), "no network's banner came up");
            network = run.Sdk.Banners[0].Network;
            target = network + " banner";
        }
        else
        {
            Assert.True(run.Until(() => ads.IsReadyForShow_RealAd(PastelPaw.Monetization.Ads.AdsType.Interstitial)), "no network's interstitial got ready");
            ads.ShowInterstitial(null);
            Assert.True(run.Until(() => run.Sdk.FullScreenAd is not null));
            network = run.Sdk.FullScreenAd!.Value.Network;
            target = network + " Interstitial";
        }

        run.Tap(target);
        Assert.True(gate.IsOpen, "the test ad opened its page without the gate");
        Assert.Empty(opener.OpenedUrls);
        foreach (int digit in gate.Digits.ToArray())
        {
            run.Tap("GateKey" + digit);
        }

        Assert.Equal([DressUp.Sdk.Ads.Common.SdkInspection.AdvertiserUrl(network)], opener.OpenedUrls);
    }

    private static GameDriver Driver(string scene)
    {
        var d = new GameDriver(720, 1280);
        d.Host.Settings.Set("PackageId", "com.pastelpaw.dressupdolls");
        d.Host.Settings.Set("PublisherAccountC", "Pastel Paw Studio");
        d.Host.Engine.Scenes.LoadScene(scene);
        d.Frames(3);
        if (scene == GameScenes.GameDressUp)
        {
            d.ChooseFirstDoll(2);
        }

        return d;
    }
}
