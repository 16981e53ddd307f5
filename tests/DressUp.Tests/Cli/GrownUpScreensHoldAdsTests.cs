/*
 * Plays sixteen cases, four grown-ups' screens at four window sizes, each as a first run of the
 * program. A case waits for the consent card, brings its screen up with Open, checks the ads and
 * the buttons Open names, then leaves through Close and waits for the banner. Open and Close
 * switch on the same screen names and treat an unknown one as the form, so a screen added to Cases
 * needs an arm in both.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using DressUp.Game.Parents;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Consent;
using PastelPaw.Monetization.Shell;

namespace DressUp.Tests.Cli;

/// <summary>
/// On the real program at the window shapes a parent meets: while the gate, the corner, the consent card or the
/// consent form is up no ad shows and nothing covers their buttons; once it is gone the banner comes back.
/// </summary>
[Collection(DressUp.Tests.Game.GameSceneCollection.Name)]
public sealed class GrownUpScreensHoldAdsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no consent choice is carried over and the card
    /// comes up again.
    /// </summary>
    private readonly TempDirectory _temp = new("quiet");

    public void Dispose() => _temp.Dispose();

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (string screen in new[] { "card", "gate", "corner", "form" })
        {
            foreach (string size in new[] { "540x960", "1280x720", "1024x768", "800x600" })
            {
                data.Add(screen, size);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void NoAdShowsWhileAGrownUpsScreenIsUpAndTheBannerComesBackAfter(string screen, string size)
    {
        using var run = new ProgramRun(Path.Combine(_temp.Path, "data"), size);
        var ads = (AdsService)run.App.Container!.Resolve<IAdsService>();
        Assert.True(run.Until(() => ProgramRun.Shown(ConsentCard.CLOSE_NAME)), "no consent card on a first run");
        // The gate and the corner are reached from behind the card, so it is closed first. Waiting
        // for the banner proves there is one to hide; otherwise the check for no banner could pass
        // merely because none had loaded yet.
        if (screen is "gate" or "corner")
        {
            run.Tap(ConsentCard.CLOSE_NAME);
            Assert.True(run.Until(() => ads.IsBannerShowed), "no banner after the card");
        }

        string[] buttons = Open(run, screen);
        // Thirty more frames give a late banner the chance to appear before the checks.
        run.Frames(30);

        Assert.False(ads.IsBannerShowed, "a banner shows over the " + screen);
        Assert.Empty(run.Sdk.Banners);
        foreach (var format in AdsQuietForGrownUps.Formats)
        {
            Assert.True(ads.IsPaused(format), format + " may show over the " + screen);
        }

        int width = run.App.Engine.Screen.Width, height = run.App.Engine.Screen.Height;
        foreach (string name in buttons)
        {
            var o = SceneObject.FindByName(name);
            Assert.True(o is { ActiveInHierarchy: true }, name + " is not on the " + screen);
            var r = ((RectTransform)o!.Transform).GetScreenRect();
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{name} leaves the {width}x{height} window: {r}");
        }

        Close(run, screen);
        Assert.True(run.Until(() => ads.IsBannerShowed), "the banner did not come back after the " + screen);
        // The banner's return says nothing about full-screen ads, so the end of their pause is
        // checked separately.
        Assert.False(ads.IsPaused(AdsType.Interstitial));
    }

    private static string[] Open(ProgramRun run, string screen)
    {
        switch (screen)
        {
            case "card":
                return [ConsentCard.CLOSE_NAME, ConsentCard.GROWN_UP_NAME];
            case "gate":
                run.Tap(GrownUpsCorner.BUTTON_NAME);
                Assert.True(ParentalGate.Of(run.App.Engine)!.IsOpen);
                return [.. Enumerable.Range(0, 10).Select(n => "GateKey" + n), "GateCancel"];
            case "corner":
                run.OpenCorner();
                return ["BtnCloseCorner", "BtnCornerMusic", "BtnCornerSound", GrownUpsCorner.PRIVACY_NAME, "BtnOpenFolder", GrownUpsCorner.POLICY_NAME];
            default:
                run.OpenFormFromCard();
                Assert.True(run.Until(() => run.Sdk.ConsentFormOnScreen));
                return ["Consent", "DoNotConsent", "Manage"];
        }
    }

    /// <summary>
    /// The form is left by answering it, so in that case the banner returns after a consent choice,
    /// not after a plain close.
    /// </summary>
    private static void Close(ProgramRun run, string screen) => run.Tap(screen switch
    {
        "card" => ConsentCard.CLOSE_NAME,
        "gate" => "GateCancel",
        "corner" => "BtnCloseCorner",
        _ => "Consent",
    });
}
