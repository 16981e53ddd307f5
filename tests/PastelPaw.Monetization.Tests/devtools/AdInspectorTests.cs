/*
 * Exercises the ad inspector against a running game with the SDK attached, using CheatRig for the
 * host, the container and the cheat menu. Tests open the inspector by its tool bar button or
 * through GameOpen, press its buttons by object name, and compare its text with the SDK's own
 * state and with AdsService. Faults set on a network act on the live SDK, so the tests wait with
 * StepUntil for loads and showings to catch up. The panel's text needs some stepped time before it
 * shows a change.
 */
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.DevTools;
using DressUp.Sdk;
using DressUp.Sdk.Ads;

namespace PastelPaw.Monetization.Tests.DevTools;

public class AdInspectorTests
{
    /// <summary>
    /// Looks the network up again on each call; Single throws if it is missing or listed twice.
    /// </summary>
    private static NetworkFaults AdMob(CheatRig rig) => rig.Sdk.Inspect.Networks.Single(n => n.Network == AdNetworks.AdMob);

    /// <summary>
    /// Calls the button's handler directly with null event data, so no pointer position or frame is
    /// involved. The named object must already exist.
    /// </summary>
    private static void Press(string name) => SceneObject.FindByName(name)!.GetComponent<Button>()!.OnPointerClick(null!);

    [Fact]
    public void TheToolBarButtonOpensTheInspectorOverEverythingAndItListsEveryNetwork()
    {
        using var rig = new CheatRig(dev: true);
        rig.Host.StepFrames(5);
        rig.Cheat.OpenToolBar();
        var button = SceneObject.FindByName("BtnAdInspector")!;

        button.GetComponent<Button>()!.OnPointerClick(null!);
        // The button's action may also hang on ClickMessage components, which a real click would
        // reach as well, so they are invoked after the Button itself.
        foreach (var wiring in button.GetComponents<ClickMessage>())
        {
            wiring.OnPointerClick(null!);
        }

        rig.Host.StepFrames(3);

        Assert.True(rig.Sdk.Inspect.AdInspectorOpen);
        Assert.False(rig.Cheat._toolBar!.ActiveSelf);
        var canvas = SceneObject.FindByName("Ad inspector")!.GetComponent<Canvas>()!;
        // A higher sorting order draws the inspector above the cheat menu's canvas.
        Assert.True(canvas.SortingOrder > rig.Cheat._canvas!.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(["AdMob", "Unity Ads", "Kidoz"], rig.Sdk.Inspect.Networks.Select(n => n.Name));
        foreach (string? name in new[] { "AdMob", "Unity Ads", "Kidoz" })
        {
            Assert.NotNull(SceneObject.FindByName("Header " + name));
        }

        Press("BtnCloseInspector");
        rig.Host.StepFrames(2);
        Assert.False(rig.Sdk.Inspect.AdInspectorOpen);
    }

    [Fact]
    public void UnitsShowTheirLiveStateAndANoFillSetLiveMakesTheServiceFallBackToTheBackfill()
    {
        using var rig = new CheatRig(dev: true, before: h => SdkRuntime.For(h.Engine).Inspect.StoreConsentChoice(DressUp.Sdk.Consent.ConsentChoice.Consent));
        var ads = rig.Container.Resolve<AdsService>();
        // An AdMob interstitial must be loaded before the fault is set, because with a no-fill
        // rate of 1 there would be no ready ad to show and close.
        Assert.True(rig.Host.StepUntil(() => ads.ImplementationsToTrack.Count > 1 && AdMob(rig).Units.Any(u => u.Format == SdkAdFormat.Interstitial && u.Activity == AdUnitActivity.Ready), 3000));

        GameOpen(rig);
        // Presses step the rate from 0 to 0.5 to 1 and back to 0. Starting at 1, the first press
        // gives 0, and the next two pass 0.5 and return to 1.
        AdMob(rig).NoFillRate = 1;
        Press("BtnNoFill AdMob");
        Assert.Equal(0, AdMob(rig).NoFillRate);
        Press("BtnNoFill AdMob");
        Press("BtnNoFill AdMob");
        Assert.Equal(1, AdMob(rig).NoFillRate);

        // The ready ad is shown and closed; its reload finds no fill, so the backfill takes over.
        var admob = ads.ImplementationsToTrack.First(i => i.ImplId == "Admob");
        // The implementation is called directly, so the choice of network is not left to the
        // service.
        admob.ShowInterstitial(null);
        Assert.True(rig.Host.StepUntil(() => rig.Sdk.Inspect.FullScreenAd is { CanClose: true }, 2000));
        Assert.Contains(AdMob(rig).Units, u => u.Format == SdkAdFormat.Interstitial && u.Activity == AdUnitActivity.Showing);
        rig.Sdk.Inspect.PressClose();
        Assert.True(rig.Host.StepUntil(() => AdMob(rig).Units.Any(u => u.Format == SdkAdFormat.Interstitial && u.LastError.Length > 0), 3000));
        Assert.Contains(AdMob(rig).Units, u => u.Format == SdkAdFormat.Interstitial && u.LastError.Contains("No fill", StringComparison.Ordinal));
        // AdMob has nothing to show, yet the service as a whole is still ready, so another
        // implementation must be covering the format.
        Assert.False(admob.IsReadyForShow(AdsType.Interstitial));
        Assert.True(ads.IsReadyForShow(AdsType.Interstitial));
        // Gives the inspector time to rewrite its text before it is read.
        rig.Host.StepSeconds(0.3f);
        string units = SceneObject.FindByName("Units AdMob")!.GetComponent<Text>()!.Value;
        Assert.Contains("last error: No fill", units, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Admob", "AdMob")]
    [InlineData("UnityAds", "Unity Ads")]
    [InlineData("Kidoz", "Kidoz")]
    public void ABannerOnScreenIsShowingAndShownInTheInspectorAsTheAdsPanelSays(string implementation, string network)
    {
        using var rig = new CheatRig(dev: true, before: h => SdkRuntime.For(h.Engine).Inspect.StoreConsentChoice(DressUp.Sdk.Consent.ConsentChoice.Consent));
        var ads = rig.Container.Resolve<AdsService>();
        Assert.True(rig.Host.StepUntil(() => ads.ImplementationsToTrack.Any(i => i.ImplId == implementation), 3000));
        var impl = ads.ImplementationsToTrack.First(i => i.ImplId == implementation);
        var faults = rig.Sdk.Inspect.Networks.Single(n => n.Name == network);
        // The service may already have put this banner on screen by itself, so a running banner
        // counts as well as a ready one.
        Assert.True(rig.Host.StepUntil(() => impl.IsReadyForShow(AdsType.Banner) || impl.IsExecutionNow(AdsType.Banner), 3000));

        GameOpen(rig);
        // Both local functions look up the state on each call, so every assertion sees the present
        // unit and text and not a copy from before the step.
        AdUnitState Banner() => Assert.Single(faults.Units, u => u.Format == SdkAdFormat.Banner);
        string Line() => SceneObject.FindByName("Units " + faults.Name)!.GetComponent<Text>()!.Value.Split('\n').Single(l => l.StartsWith("Banner: ", StringComparison.Ordinal));
        // Start-up may already have shown banners, so later counts are relative. With before at 1,
        // the two showings below must give 2 and 3.
        int before = Banner().Shows;

        // The ads panel's banner button shows it; the panel then says "showing now", and so must the inspector.
        impl.ShowBanner();
        Assert.True(rig.Host.StepUntil(() => impl.IsExecutionNow(AdsType.Banner), 3000));
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(AdUnitActivity.Showing, Banner().Activity);
        Assert.Equal(before + 1, Banner().Shows);
        Assert.StartsWith("Banner: showing · loads ", Line(), StringComparison.Ordinal);
        Assert.EndsWith(", shown " + (before + 1), Line(), StringComparison.Ordinal);

        impl.HideBanner();
        rig.Host.StepSeconds(0.6f);
        Assert.False(impl.IsExecutionNow(AdsType.Banner));
        // Only the end of the showing is fixed here; which state the unit moves to is left open.
        Assert.NotEqual(AdUnitActivity.Showing, Banner().Activity);

        impl.ShowBanner();
        rig.Host.StepSeconds(0.6f);
        Assert.True(impl.IsExecutionNow(AdsType.Banner));
        // Showing again after hiding counts as a new showing, hence before + 2.
        Assert.Equal((AdUnitActivity.Showing, before + 2), (Banner().Activity, Banner().Shows));
        Assert.EndsWith(", shown " + (before + 2), Line(), StringComparison.Ordinal);
    }

    [Fact]
    public void StandingFaultsChangeHowShowingsEndAndWhereCallbacksCome()
    {
        using var rig = new CheatRig(dev: true);
        var faults = AdMob(rig);
        var thread = faults.CallbackThread;

        // Setting the property writes the network's script entry for every show at once, with no
        // frame needed. Each value replaces the one before, and None removes the entry altogether.
        faults.Showing = ShowingFault.CloseNeverComes;
        Assert.Equal(ScriptedShowKind.CloseNeverComes, rig.Sdk.Script.AdMob.EveryShow!.Kind);
        faults.Showing = ShowingFault.LateReward;
        Assert.Equal(ScriptedRewardTiming.AfterClose, rig.Sdk.Script.AdMob.EveryShow!.Reward);
        faults.Showing = ShowingFault.None;
        Assert.Null(rig.Sdk.Script.AdMob.EveryShow);

        // Picks whichever thread is not in use, so the check holds for either starting value.
        faults.CallbackThread = thread == SdkCallbackThread.Worker ? SdkCallbackThread.Main : SdkCallbackThread.Worker;
        Assert.NotEqual(thread, faults.CallbackThread);
        Assert.Equal(0.5, NetworkFaults.NextRate(0));
        Assert.Equal(1, NetworkFaults.NextRate(0.5));
        Assert.Equal(0, NetworkFaults.NextRate(1));
    }

    /// <summary>
    /// Opens the inspector through the button's own class, without the tool bar, and steps three
    /// frames so that its objects exist before a test presses or reads them by name.
    /// </summary>
    private static void GameOpen(CheatRig rig)
    {
        new OpenAdInspectorButton().OnClick();
        rig.Host.StepFrames(3);
        Assert.True(rig.Sdk.Inspect.AdInspectorOpen);
    }
}
