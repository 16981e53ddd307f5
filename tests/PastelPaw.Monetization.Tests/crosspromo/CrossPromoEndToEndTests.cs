/*
 * Starts the composed game on a headless host and watches the cross-promotion ads from the
 * outside, through AdsService and its view. One test starts offline, where the backfill is the one
 * tracked implementation and has to serve both banner and interstitial. The other starts online
 * with a deterministic SDK and follows the handover from the cross-promotion banner to a
 * network's. In both, the host is configured first, the container is composed next, and stepping
 * the host then moves start-up, timers and ads forward.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Platform;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Tests.Shell;
using DressUp.Sdk;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Consent;

namespace PastelPaw.Monetization.Tests.CrossPromo;

/// <summary>The whole start-up (container, advertising service, adapters, SDK stand-ins) with the packaged content.</summary>
public class CrossPromoEndToEndTests
{
    [Fact]
    public void AnOfflineStartShowsTheCrossPromotionBannerAndInterstitial()
    {
        using var host = GameHost(NetworkReachability.NotReachable);
        using var container = GameComposition.Compose(host.Engine);
        var ads = container.Resolve<AdsService>();
        var view = ads._crossPromoAdsView!;
        // Start-up needs frames to run; the banner is expected on screen once these have passed,
        // without a call to show it.
        host.StepFrames(10);

        var backfill = Assert.Single(ads.ImplementationsToTrack);
        Assert.IsType<BackFillImplementation>(backfill);
        Assert.True(ads.IsBannerShowed);
        Assert.True(backfill.IsExecutionNow(AdsType.Banner));
        var banner = view.AdsWindows.Single(w => w.Name == CrossPromoWindowsBuilder.BANNER_BOTTOM_NAME);
        Assert.True(banner.SceneObject.ActiveInHierarchy);
        Assert.NotNull(banner._graphicsImageTypes[0].Image!.Sprite);
        // The banner is 7.2 times as wide as it is high: 720 by 100 here, and 1080 by 150 in the
        // adapter test's 1080-wide scene.
        Assert.Equal(new Vector2(720, 100), ads.GetBannerSize());

        // The dress-up screen's reset asks for an interstitial without a callback; here one is given to see the end.
        int closed = 0;
        // No frame is stepped before the assertions below, so the window, the audio pause and the
        // hiding of the banner must all happen inside this call.
        ads.ShowInterstitial(() => closed++);
        var window = (CrossPromoAdsWindowFullScreen)view.AdsWindows.Single(w => w.AdsType == AdsType.Interstitial);
        Assert.True(window.SceneObject.ActiveInHierarchy);
        Assert.True(ads.IsAnyFullscreenAdsShowing());
        Assert.True(host.Engine.AudioPaused);
        Assert.False(banner.SceneObject.ActiveInHierarchy);

        // Waits out both window times plus a 0.1 s margin before tapping, because a tap that comes
        // too early would not close the window.
        host.StepSeconds(CrossPromoAdsWindowFullScreen.INTERSTITIAL_TIME + CrossPromoAdsWindowFullScreen.CLOSE_POP_TIME + 0.1f);
        host.Input.Tap(CrossPromoAdsWindowFullScreenTests.Centre(window._closeButton!.Transform));
        host.StepFrames(3);

        Assert.Equal(1, closed);
        Assert.False(ads.IsAnyFullscreenAdsShowing());
        Assert.False(host.Engine.AudioPaused);
        Assert.True(banner.SceneObject.ActiveInHierarchy);
        Assert.True(ads.IsInterstitialOnCooldown);
        Assert.Equal(0, host.Engine.UnhandledExceptionCount);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void TheCrossPromotionBannerIsReplacedByANetworkBannerAtTheNextBannerCheck()
    {
        using var host = GameHost(NetworkReachability.ReachableViaLocalAreaNetwork);
        var settings = SdkSettings.Deterministic();
        // With callbacks on the main thread, results arrive as the host steps, and the test does
        // not depend on the timing of worker threads.
        foreach (var each in AdNetworks.All)
        {
            each.SettingsIn(settings).CallbackThread = SdkCallbackThread.Main;
        }

        settings.Consent.CallbackThread = SdkCallbackThread.Main;
        var sdk = SdkRuntime.Attach(host.Engine, settings);
        // The choice is stored before the container is composed, so start-up already finds it and
        // no step has to answer a consent form.
        sdk.Inspect.StoreConsentChoice(ConsentChoice.Consent, personalized: true);
        using var container = GameComposition.Compose(host.Engine);
        var ads = container.Resolve<AdsService>();
        var view = ads._crossPromoAdsView!;
        int updates = 0;
        ads.OnBannerStateUpdated += () => updates++;

        host.StepFrames(2);
        Assert.Equal(["Admob", "Kidoz", "UnityAds", "BackFill"], ads.Implementations.Select(a => a.ImplId));
        Assert.True(view.IsWindowActive(AdsType.Banner));

        // A network banner loads; the cross-promotion one stays until the periodic check replaces it.
        Assert.True(host.StepUntil(() => ads.ImplementationsToTrack.Any(a => AdsService.IsRealAd(a) && a.IsReadyForShow(AdsType.Banner)), 60 * 60));
        // Stepping stopped as soon as a network banner was seen ready, so this is the start of the
        // measured wait.
        float readyAt = host.Engine.Time.GameTime;
        Assert.True(view.IsWindowActive(AdsType.Banner));
        // One more frame shows that readiness alone does not swap the banner.
        host.Step();
        Assert.True(view.IsWindowActive(AdsType.Banner));
        Assert.True(host.StepUntil(() => !view.IsWindowActive(AdsType.Banner), 60 * 30));
        float replacedAfter = host.Engine.Time.GameTime - readyAt;

        var showing = ads.ImplementationsToTrack.Where(a => a.IsExecutionNow(AdsType.Banner)).ToList();
        var network = Assert.Single(showing);
        Assert.True(AdsService.IsRealAd(network));
        Assert.True(ads.IsBannerShowed);
        // The wait depends on where in its cycle the periodic check stood when the network banner
        // became ready, so a range is asserted and not an exact time.
        Assert.InRange(replacedAfter, 0f, 10.1f);
        Assert.True(updates >= 1);
    }

    /// <summary>
    /// Callers compose only after this returns, so the reachability, package id and content server
    /// are in place when start-up reads them. The server name uses the reserved "invalid" domain,
    /// which never resolves.
    /// </summary>
    private static HeadlessHost GameHost(NetworkReachability reachability)
    {
        var host = new HeadlessHost(new HeadlessOptions { ContentFolder = TestContent.Folder, Reachability = reachability });
        host.Reachability.Reachability = reachability;
        host.Settings.Set(AppSettings.PackageId, "com.pastelpaw.dressupdolls");
        host.Settings.Set(AppSettings.ContentServer, "https://content.pastelpaw.invalid");
        return host;
    }
}
