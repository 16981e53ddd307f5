/*
 * Follows single AdMob units through loading, showing, rewarding, closing and reloading, mostly
 * through the public methods of AdmobImplementation. A typical test brings the units to ready with
 * Started, scripts the next show, and then steps until a log line or callback marks the moment
 * from which a delay is measured. Delays are checked as ranges whose lower end is the configured
 * wait and whose upper end adds 1.5/60 s, about 0.025 s, for frame steps. Scripts for a failing
 * load have to be set before Init, so those tests build the adapter themselves and do not use
 * Started.
 */
using System.Globalization;
using System.Numerics;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Adapters.Admob;
using PastelPaw.Monetization.Ads;
using DressUp.Sdk;
using DressUp.Sdk.Ads;

namespace PastelPaw.Monetization.Tests.Adapters.Admob;

public class AdmobUnitsTests
{
    /// <summary>
    /// With the reward already there at the close, the unit skips its waiting step. The missing
    /// \"Spend time\" line shows this, since that line is written when the wait ends. The result
    /// has to be the same whether the SDK calls back on the main thread or on a worker.
    /// </summary>
    [Theory]
    [InlineData(SdkCallbackThread.Main)]
    [InlineData(SdkCallbackThread.Worker)]
    public void ARewardBeforeTheCloseIsGainedAtOnce(SdkCallbackThread thread)
    {
        using var rig = new AdapterRig(sdk => sdk.AdMob.CallbackThread = thread);
        var admob = Started(rig);
        rig.Script.AdMob.NextShow(SdkAdFormat.Rewarded, ScriptedShow.Closes(1));
        var results = new List<bool>();
        int closedFrame = -1;

        admob.ShowReward(results.Add);
        Assert.True(rig.StepUntil(() => rig.Infos.Contains("Admob - Reward - OnClosed: gained"), 300));
        closedFrame = rig.Host.Engine.Time.FrameCount;

        Assert.Equal([true], results);
        Assert.Contains("Admob - Reward - HandleOnClose: gain=True", rig.Infos);
        Assert.DoesNotContain(rig.Infos, l => l.StartsWith("Admob - Reward - Spend time", StringComparison.Ordinal));
        Assert.Empty(rig.LinesOffMainThread("Admob"));
        Assert.True(closedFrame > 0);
    }

    /// <summary>
    /// The wait after a close without reward lasts 0.25 s. A reward 0.1 s after the close falls
    /// inside it and gives true; one at 0.3 s comes too late, and the caller has already heard
    /// false.
    /// </summary>
    [Theory]
    [InlineData(SdkCallbackThread.Main, 0.1, true)]
    [InlineData(SdkCallbackThread.Worker, 0.1, true)]
    [InlineData(SdkCallbackThread.Main, 0.3, false)]
    [InlineData(SdkCallbackThread.Worker, 0.3, false)]
    public void ALateRewardCountsWithinAQuarterSecondOfTheClose(SdkCallbackThread thread, double delay, bool expected)
    {
        using var rig = new AdapterRig(sdk => sdk.AdMob.CallbackThread = thread);
        var admob = Started(rig);
        rig.Script.AdMob.NextShow(SdkAdFormat.Rewarded, ScriptedShow.Closes(1).WithRewardAfterClose(delay));
        var results = new List<bool>();
        double closedAt = 0;
        double answeredAt = 0;

        admob.ShowReward(r =>
        {
            results.Add(r);
            answeredAt = rig.Now;
        });
        Assert.True(rig.StepUntil(() => rig.Infos.Contains("Admob - Reward - OnClosed: No reward! WAIT!"), 300));
        // Taken after the frame in which the line appeared, so it can be a little later than the
        // SDK's own close. That is why the range for a counted reward also has slack below the
        // delay.
        closedAt = rig.Now;
        Assert.True(rig.StepUntil(() => results.Count > 0, 120));
        // Runs on past the late reward at 0.3 s, so a second answer would show up in the list.
        rig.StepSeconds(1);

        Assert.Equal([expected], results);
        double waited = answeredAt - closedAt;
        if (expected)
        {
            // For a delay of 0.1 s this accepts about 0.075 to 0.142 s: the answer follows the
            // reward and does not wait for the full 0.25 s.
            Assert.InRange(waited, delay - (1.5 / 60), delay + (2.5 / 60));
        }
        else
        {
            Assert.InRange(waited, 0.25, 0.25 + (1.5 / 60));
        }

        // Single also proves that the wait ended once. The logged number is parsed with the
        // invariant culture, so the test does not depend on the machine's decimal sign.
        string spend = Assert.Single(rig.Infos, l => l.StartsWith("Admob - Reward - Spend time: ", StringComparison.Ordinal));
        double spent = double.Parse(spend["Admob - Reward - Spend time: ".Length..], CultureInfo.InvariantCulture);
        Assert.InRange(spent, expected ? delay - (1.5 / 60) : 0.25, expected ? delay + (2.5 / 60) : 0.25 + (1.5 / 60));
        Assert.Contains("Admob - Reward - HandleOnClose: gain=" + expected, rig.Infos);
    }

    [Fact]
    public void WithoutARewardTheCallerHearsFalseAQuarterSecondAfterTheClose()
    {
        using var rig = new AdapterRig();
        var admob = Started(rig);
        rig.Script.AdMob.NextShow(SdkAdFormat.Rewarded, ScriptedShow.Closes(1).WithoutReward());
        var results = new List<bool>();
        admob.ShowReward(results.Add);
        Assert.True(rig.StepUntil(() => rig.Infos.Contains("Admob - Reward - OnClosed: No reward! WAIT!"), 300));
        double closedAt = rig.Now;

        // Still inside the 0.25 s wait, so the caller may not have heard anything yet.
        rig.StepSeconds(0.2f);
        Assert.Empty(results);
        Assert.True(rig.StepUntil(() => results.Count > 0, 10));

        Assert.Equal([false], results);
        Assert.InRange(rig.Now - closedAt, 0.25, 0.25 + (1.5 / 60));
    }

    /// <summary>
    /// Unlike the reward unit, this one has no waiting step after the close: the answer is already
    /// in the list when the close line appears, with no further stepping.
    /// </summary>
    [Fact]
    public void ARewardedInterstitialWithoutRewardAnswersFalseAtOnce()
    {
        using var rig = new AdapterRig();
        var admob = new AdmobImplementation(rig.Container);
        admob.Init([AdsType.RewardedInterstitial]);
        Assert.True(rig.StepUntil(() => admob.IsReadyForShow(AdsType.RewardedInterstitial), 300));
        rig.Script.AdMob.NextShow(SdkAdFormat.RewardedInterstitial, ScriptedShow.Closes(1).WithoutReward());
        var results = new List<bool>();

        admob.ShowRewardedInterstitial(results.Add);
        Assert.True(rig.StepUntil(() => rig.Infos.Contains("Admob - RewardedInterstitial - OnClosed: gain=False"), 300));

        Assert.Equal([false], results);
    }

    /// <summary>
    /// Init was never called, so there is no ad to show. Neither callback runs and nothing is
    /// logged, so callers must check IsReadyForShow first and cannot count on an answer.
    /// </summary>
    [Fact]
    public void ShowWithoutAnAdDoesNothingAtAll()
    {
        using var rig = new AdapterRig();
        var admob = new AdmobImplementation(rig.Container);
        int calls = 0;
        int lines = rig.Host.Log.Lines.Count;

        admob.ShowInterstitial(() => calls++);
        admob.ShowReward(_ => calls++);
        rig.StepSeconds(1);

        Assert.Equal(0, calls);
        Assert.Equal(lines, rig.Host.Log.Lines.Count);
    }

    [Fact]
    public void AFailedLoadIsRetriedAfterTheErrorDelayInRealTimeEvenWhileTheGameIsPaused()
    {
        using var rig = new AdapterRig(store: s => s.Admob_waitLoadAfterErrorSeconds = 15);
        rig.Script.AdMob.NextLoadFails(SdkAdFormat.Interstitial, "Server busy");
        var admob = new AdmobImplementation(rig.Container);
        admob.Init([AdsType.Interstitial]);
        Assert.True(rig.StepUntil(() => rig.Infos.Contains("Admob - Interstitial - OnLoadFail: 'Server busy'"), 300));
        double failedAt = rig.Now;
        // Stops game time. A retry that waited in scaled time would never come, so a second load
        // request proves that the delay runs in real time.
        rig.Host.Engine.Time.TimeScale = 0;

        Assert.True(rig.StepUntil(() => rig.Script.AdMob.LoadRequests(SdkAdFormat.Interstitial) == 2, 2000));

        Assert.InRange(rig.Now - failedAt, 15, 15 + (1.5 / 60));
        Assert.True(rig.StepUntil(() => admob.IsReadyForShow(AdsType.Interstitial), 120));
    }

    /// <summary>
    /// Asks for a reload in 5 s and, 2 s later, for one in 1 s. If the second replaced the first,
    /// the load would come at about 3 s; it has to come at 5 s.
    /// </summary>
    [Fact]
    public void AReloadRequestedWhileOneIsPendingKeepsThePendingOnesTime()
    {
        using var rig = new AdapterRig();
        bool sdkReady = false;
        // The unit is driven here without AdmobImplementation, which would otherwise start the
        // SDK, so the test starts it and waits for the answer before Init.
        DressUp.Sdk.Ads.Google.GoogleMobileAds.Initialize(_ => sdkReady = true);
        Assert.True(rig.StepUntil(() => sdkReady, 120));
        var unit = new ReloadProbe();
        unit.Init(rig.Container.Resolve<PastelPaw.Monetization.Shell.GlobalCoroutinePlayer>(), rig.Container.Resolve<PastelPaw.Monetization.Shell.IMainThreadExecutor>(), rig.AppConfig);
        Assert.True(rig.StepUntil(() => unit.IsReadyToShow(), 300));
        int loads = rig.Script.AdMob.LoadRequests(SdkAdFormat.Interstitial);
        double start = rig.Now;

        unit.Request(5);
        rig.StepSeconds(2);
        unit.Request(1);
        Assert.True(rig.StepUntil(() => rig.Script.AdMob.LoadRequests(SdkAdFormat.Interstitial) > loads, 600));

        Assert.InRange(rig.Now - start, 5, 5 + (1.5 / 60));
        // Long enough for the second request to show itself if it had only been put off. One extra
        // load in total means that it was dropped.
        rig.StepSeconds(6);
        Assert.Equal(loads + 1, rig.Script.AdMob.LoadRequests(SdkAdFormat.Interstitial));
    }

    /// <summary>
    /// A show that fails still answers the caller, with false, so the game is not left waiting. The
    /// next load uses the error delay, here 7 s, and not the normal one.
    /// </summary>
    [Fact]
    public void AFailureToShowTellsTheCallerAndReloadsAfterTheErrorDelay()
    {
        using var rig = new AdapterRig(store: s => s.Admob_waitLoadAfterErrorSeconds = 7);
        var admob = Started(rig);
        rig.Script.AdMob.NextShow(SdkAdFormat.Rewarded, ScriptedShow.FailsToShow("Cannot show"));
        int loads = rig.Script.AdMob.LoadRequests(SdkAdFormat.Rewarded);
        var results = new List<bool>();

        admob.ShowReward(results.Add);
        Assert.True(rig.StepUntil(() => results.Count == 1, 120));
        double failedAt = rig.Now;

        Assert.Equal([false], results);
        Assert.Contains("Admob - Reward - OnFailedToOpen: Cannot show", rig.Infos);
        Assert.True(rig.StepUntil(() => rig.Script.AdMob.LoadRequests(SdkAdFormat.Rewarded) > loads, 1000));
        Assert.InRange(rig.Now - failedAt, 7, 7 + (1.5 / 60));
    }

    [Fact]
    public void AnInterstitialClosesOnceAndTheNextLoadFollowsTheNormalDelay()
    {
        using var rig = new AdapterRig(store: s => s.Admob_waitLoadAfterNormalSeconds = 1);
        var admob = Started(rig);
        rig.Script.AdMob.NextShow(SdkAdFormat.Interstitial, ScriptedShow.Closes(2));
        // The first load is already counted here, so anything above this number is the reload
        // after the close.
        int loads = rig.Script.AdMob.LoadRequests(SdkAdFormat.Interstitial);
        int calls = 0;

        admob.ShowInterstitial(() => calls++);
        Assert.True(rig.StepUntil(() => admob.IsExecutionNow(AdsType.Interstitial), 60));
        Assert.False(admob.IsReadyForShow(AdsType.Interstitial));
        Assert.True(rig.StepUntil(() => calls == 1, 300));
        double closedAt = rig.Now;
        Assert.False(admob.IsExecutionNow(AdsType.Interstitial));
        Assert.True(rig.StepUntil(() => rig.Script.AdMob.LoadRequests(SdkAdFormat.Interstitial) > loads, 300));

        Assert.InRange(rig.Now - closedAt, 1, 1 + (1.5 / 60));
        // Leaves time for a repeated close callback, which would raise the count above 1.
        rig.StepSeconds(2);
        Assert.Equal(1, calls);
        Assert.Equal(["Admob - Interstitial - Show", "Admob - Interstitial - OnOpened", "Admob - Interstitial - OnClosed"],
            rig.Infos.Where(l => l is "Admob - Interstitial - Show" or "Admob - Interstitial - OnOpened" or "Admob - Interstitial - OnClosed"));
    }

    /// <summary>
    /// The unit asks the dispatcher for the show and does not open the ad itself. Pausing holds
    /// back only that request: the state changes are still logged, with \"PAUSED!\" in place of
    /// \"SHOW!\".
    /// </summary>
    [Theory]
    [InlineData(false, "App State is 'Foreground' - SHOW!", 1)]
    [InlineData(true, "App State is 'Foreground' - PAUSED!", 0)]
    public void ComingBackToTheForegroundAsksToShowUnlessPaused(bool paused, string expectedLine, int requests)
    {
        using var rig = new AdapterRig(store: s => s.Admob_useAppOpen = true);
        var admob = new AdmobImplementation(rig.Container);
        admob.Init([AdsType.AppOpen]);
        Assert.True(rig.StepUntil(() => admob.IsReadyForShow(AdsType.AppOpen), 300));
        admob.AppOpen_IsPaused = paused;

        rig.Host.Engine.SetFocus(false);
        rig.StepSeconds(0.2f);
        rig.Host.Engine.SetFocus(true);
        rig.StepSeconds(0.2f);

        Assert.Contains("Admob - AppOpen - App State is 'Background' - no actions", rig.Infos);
        Assert.Contains("Admob - AppOpen - " + expectedLine, rig.Infos);
        Assert.Equal(requests, rig.Dispatcher.Requests.Count);
    }

    /// <summary>
    /// App open needs both its place in the format list and the store switch. With the switch off,
    /// naming the format is not enough to load an ad or to listen for app state, and Dispose must
    /// cope with a unit that never listened.
    /// </summary>
    [Fact]
    public void WithAppOpenSwitchedOffTheUnitNeverLoadsNorListens()
    {
        using var rig = new AdapterRig(store: s => s.Admob_useAppOpen = false);
        var admob = new AdmobImplementation(rig.Container);

        admob.Init([AdsType.AppOpen]);
        rig.StepSeconds(3);
        admob.Dispose();

        Assert.Equal(0, rig.Script.AdMob.LoadRequests(SdkAdFormat.AppOpen));
        Assert.Equal(0, rig.Inspect.AdMobAppStateListeners);
        Assert.False(admob.IsReadyForShow(AdsType.AppOpen));
    }

    /// <summary>
    /// A loaded banner is ready but not visible, and its size is zero until it is shown. A second
    /// show or hide changes nothing beyond a \"Can't\" line in the log, so callers may repeat
    /// either.
    /// </summary>
    [Fact]
    public void TheBannerLoadsHiddenAndShowsAndHidesOnRequest()
    {
        using var rig = new AdapterRig();
        var admob = Started(rig);
        Assert.Empty(rig.Inspect.Banners);
        Assert.Contains("Admob - Banner - OnLoaded - try hide automaticaly", rig.Infos);
        Assert.Equal(Vector2.Zero, admob.GetBannerSize());

        admob.ShowBanner();
        admob.ShowBanner();
        rig.StepSeconds(0.1f);
        Assert.Contains("Admob - Banner - Can't Show: True, False", rig.Infos);
        Assert.Equal("AdMob · Test Ad", Assert.Single(rig.Inspect.Banners).Label);
        Assert.True(admob.IsExecutionNow(AdsType.Banner));

        admob.HideBanner();
        admob.HideBanner();
        rig.StepSeconds(0.1f);
        Assert.Contains("Admob - Banner - Can't Hide: False", rig.Infos);
        Assert.Empty(rig.Inspect.Banners);
    }

    /// <summary>
    /// Only the height gets the extra 25 pixels: a view of 1080 by 150 is reported as 1080 by 175.
    /// Layout code that reads the view directly would come out 25 pixels short of this.
    /// </summary>
    [Fact]
    public void TheBannerSizeIsTheViewsWidthAndItsHeightPlus25()
    {
        using var rig = new AdapterRig(options: new HeadlessOptions { ScreenWidth = 1080, ScreenHeight = 1920, Dpi = 800f / 3f });
        var admob = Started(rig);

        admob.ShowBanner();
        // The last view in the list is the newest, the one in use now.
        var view = rig.Inspect.AdMobBannerViews[^1];

        Assert.Equal(1080, view.GetWidthInPixels());
        Assert.Equal(150, view.GetHeightInPixels());
        Assert.Equal(new Vector2(1080, 175), admob.GetBannerSize());
    }

    /// <summary>
    /// The failed view is destroyed and not reused, so the retry after 15 s appears as a second
    /// entry in AdMobBannerViews, with the dead view still at index 0.
    /// </summary>
    [Fact]
    public void AFailedBannerLoadDestroysTheViewAndReloadsAfterTheErrorDelay()
    {
        using var rig = new AdapterRig(store: s => s.Admob_waitLoadAfterErrorSeconds = 15);
        rig.Script.AdMob.NextLoadNoFill(SdkAdFormat.Banner);
        var admob = new AdmobImplementation(rig.Container);
        admob.Init([AdsType.Banner]);
        Assert.True(rig.StepUntil(() => rig.Infos.Contains("Admob - Banner - OnLoadFailed: 'No fill.'"), 300));
        double failedAt = rig.Now;
        Assert.True(rig.Inspect.AdMobBannerViews[0].IsDestroyed);

        Assert.True(rig.StepUntil(() => rig.Inspect.AdMobBannerViews.Count == 2, 2000));
        Assert.InRange(rig.Now - failedAt, 15, 15 + (1.5 / 60));
        Assert.True(rig.StepUntil(() => admob.IsReadyForShow(AdsType.Banner), 120));
    }

    /// <summary>
    /// The conversion is static and depends on nothing but its argument, so it needs no rig. The
    /// centred top and bottom positions map to names without \"Center\".
    /// </summary>
    [Theory]
    [InlineData(BannerPos.TOP_LEFT, DressUp.Sdk.Ads.Google.GoogleAdPosition.TopLeft)]
    [InlineData(BannerPos.TOP_CENTER, DressUp.Sdk.Ads.Google.GoogleAdPosition.Top)]
    [InlineData(BannerPos.TOP_RIGHT, DressUp.Sdk.Ads.Google.GoogleAdPosition.TopRight)]
    [InlineData(BannerPos.BOTTOM_LEFT, DressUp.Sdk.Ads.Google.GoogleAdPosition.BottomLeft)]
    [InlineData(BannerPos.BOTTOM_CENTER, DressUp.Sdk.Ads.Google.GoogleAdPosition.Bottom)]
    [InlineData(BannerPos.BOTTOM_RIGHT, DressUp.Sdk.Ads.Google.GoogleAdPosition.BottomRight)]
    [InlineData(BannerPos.CENTER_CENTER, DressUp.Sdk.Ads.Google.GoogleAdPosition.Center)]
    public void BannerPositionsConvertToTheSdks(BannerPos pos, DressUp.Sdk.Ads.Google.GoogleAdPosition expected) =>
        Assert.Equal(expected, AdmobBanner.ConvertBannerPos_Zeph2Admob(pos));

    /// <summary>
    /// AdMob has no value for the middle of the left or right edge, so these throw instead of
    /// falling back to a nearby position. The undefined value 42 takes the same path and appears as
    /// a number, because an enum value without a name prints as its digits.
    /// </summary>
    [Theory]
    [InlineData(BannerPos.CENTER_LEFT, "CENTER_LEFT")]
    [InlineData(BannerPos.CENTER_RIGHT, "CENTER_RIGHT")]
    [InlineData((BannerPos)42, "42")]
    public void PositionsAdMobCannotExpressThrow(BannerPos pos, string name)
    {
        var error = Assert.Throws<ArgumentException>(() => AdmobBanner.ConvertBannerPos_Zeph2Admob(pos));

        Assert.Equal("Strange use of '" + name + "' (Can't convert 'Zeph' BannerPos into 'Admob' AdPosition)", error.Message);
    }

    /// <summary>
    /// Returns only when interstitial, reward and banner are all ready, so their first loads are
    /// done. A test can then script the next show, or note the load count, without a first load
    /// still under way.
    /// </summary>
    private static AdmobImplementation Started(AdapterRig rig)
    {
        var admob = new AdmobImplementation(rig.Container);
        admob.Init(AdapterRig.GameFormats);
        Assert.True(rig.StepUntil(() => admob.IsReadyForShow(AdsType.Interstitial) && admob.IsReadyForShow(AdsType.Reward) && admob.IsReadyForShow(AdsType.Banner), 300));
        return admob;
    }

    /// <summary>An interstitial unit whose reload request the test can make directly.</summary>
    private sealed class ReloadProbe : AdmobInterstitial
    {
        public ReloadProbe()
            : base(AdsType.Interstitial)
        {
        }

        /// <summary>
        /// Passes straight on to the inherited method, so the tested rule about pending reloads is
        /// the real unit's own.
        /// </summary>
        public void Request(float seconds) => RequestNewAdAfter(seconds);
    }
}
